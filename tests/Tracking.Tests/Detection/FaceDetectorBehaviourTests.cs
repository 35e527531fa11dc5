using System;
using System.Collections.Generic;
using System.IO;
using Tracking.Detection;
using Tracking.Imaging;

namespace Tracking.Tests.Detection
{
    public sealed class FaceDetectorBehaviourTests : IClassFixture<DetectionPhotos>
    {
        readonly DetectionPhotos _photos;

        public FaceDetectorBehaviourTests(DetectionPhotos photos) => _photos = photos;

        [Fact]
        public void MissingCascadeNamesTheFileAndThePackage()
        {
            var path = FaceCascades.PathOf(FaceCascade.HaarAlt, Path.Combine(Path.GetTempPath(), "no-such-opencv-folder"));
            var e = Assert.Throws<FileNotFoundException>(() => new FaceDetector(path, BoxCalibration.For(FaceCascade.HaarAlt)));
            Assert.Equal(path, e.FileName);
            Assert.Contains(path, e.Message);
            Assert.Contains("opencv-data", e.Message);
        }

        [Theory]
        [MemberData(nameof(StockCascades.All), MemberType = typeof(StockCascades))]
        public void StockCascadeIsKnownByItsFileName(FaceCascade cascade)
        {
            Assert.True(FaceCascades.TryIdentify(FaceCascades.PathOf(cascade), out var found));
            Assert.Equal(cascade, found);
            Assert.True(FaceCascades.TryIdentify(FaceCascades.PathOf(cascade, "/elsewhere").ToUpperInvariant(), out found));
            Assert.Equal(cascade, found);

            using var detector = new FaceDetector(FaceCascades.PathOf(cascade), BoxCalibration.Identity);
            Assert.Equal(cascade, detector.Cascade);
            Assert.Equal(FaceDetectorSettings.For(cascade), detector.Settings);
        }

        [Theory]
        [InlineData("/usr/share/opencv4/haarcascades/haarcascade_eye.xml")]
        [InlineData("frontalface.xml")]
        [InlineData("")]
        [InlineData(null)]
        public void OtherFilesAreNoStockCascade(string path)
        {
            Assert.False(FaceCascades.TryIdentify(path, out _));
        }

        [Fact]
        public void UnknownCascadeFileGetsTheGeneralSettings()
        {
            var path = Path.Combine(Path.GetTempPath(), "mofeo-copied-cascade-" + Guid.NewGuid().ToString("N") + ".xml");
            File.Copy(FaceCascades.PathOf(FaceCascade.HaarDefault), path);
            try
            {
                using var detector = new FaceDetector(path, BoxCalibration.For(FaceCascade.HaarDefault));
                Assert.Null(detector.Cascade);
                Assert.Equal(new FaceDetectorSettings(), detector.Settings);
                Assert.Equal(1, detector.Detect(_photos.CameraFrame, new List<FaceBox>()));
            }
            finally
            {
                File.Delete(path);
            }
        }

        [Theory]
        [InlineData("")]
        [InlineData("<?xml version=\"1.0\"?>\n<opencv_storage>\n</opencv_storage>\n")]
        [InlineData("not a cascade at all")]
        public void FileThatIsNoCascadeIsRefusedByName(string contents)
        {
            var path = Path.Combine(Path.GetTempPath(), "mofeo-not-a-cascade-" + Guid.NewGuid().ToString("N") + ".xml");
            File.WriteAllText(path, contents);
            try
            {
                var e = Assert.Throws<InvalidDataException>(() => new FaceDetector(path, BoxCalibration.Identity));
                Assert.Contains(path, e.Message);
            }
            finally
            {
                File.Delete(path);
            }
        }

        [Theory]
        [InlineData(0, 0, 0)]
        [InlineData(0, 240, 320)]
        [InlineData(320, 0, 320)]
        [InlineData(1, 1, 320)]
        [InlineData(19, 19, 0)]
        [InlineData(19, 19, 320)]
        [InlineData(40, 12, 320)]
        [InlineData(2000, 3, 320)]
        [InlineData(3, 2000, 320)]
        public void EmptyOrTinyPictureGivesNoFaces(int width, int height, int workingWidth)
        {
            var frame = new GreyImage(width, height);
            new Random(width * 31 + height).NextBytes(frame.Pixels);
            var boxes = new List<FaceBox> { new FaceBox(1, 2, 3, 4) };
            using var detector = new FaceDetector(FaceDetector.DEFAULT_CASCADE, new FaceDetectorSettings { WorkingWidth = workingWidth, MinFaceShare = 0f });
            Assert.Equal(0, detector.Detect(frame, boxes));
            Assert.Empty(boxes);
        }

        [Fact]
        public void ChangingFrameSizeBetweenCallsKeepsWorking()
        {
            var boxes = new List<FaceBox>();
            using var detector = new FaceDetector();
            Assert.Equal(1, detector.Detect(_photos.CameraFrame, boxes));
            Assert.Equal(0, detector.Detect(_photos.Dogs, boxes));
            Assert.Equal(0, detector.Detect(new GreyImage(8, 8), boxes));
            Assert.Equal(1, detector.Detect(_photos.Portrait, boxes));
            Assert.Equal(1, detector.Detect(_photos.CameraFrame, boxes));
        }

        // A reused GreyImage may hold a larger buffer than its current size: only Width x Height pixels are the picture.
        [Fact]
        public void PixelsBeyondTheFrameSizeAreIgnored()
        {
            var frame = new GreyImage(_photos.CameraFrame.Width + 200, _photos.CameraFrame.Height + 200);
            new Random(7).NextBytes(frame.Pixels);
            frame.EnsureSize(_photos.CameraFrame.Width, _photos.CameraFrame.Height);
            Array.Copy(_photos.CameraFrame.Pixels, frame.Pixels, _photos.CameraFrame.Width * _photos.CameraFrame.Height);
            var expected = new List<FaceBox>();
            var boxes = new List<FaceBox>();
            using var detector = new FaceDetector();
            detector.Detect(_photos.CameraFrame, expected);
            detector.Detect(frame, boxes);
            Assert.Equal(expected, boxes);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void SteadyStateDetectionAllocatesNothing(bool equalise)
        {
            var boxes = new List<FaceBox>();
            using var detector = new FaceDetector(FaceDetector.DEFAULT_CASCADE, FaceDetectorSettings.For(FaceDetector.DEFAULT_CASCADE) with { Equalise = equalise });
            for (var i = 0; i < 3; i++) detector.Detect(_photos.CameraFrame, boxes);
            var found = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 5; i++) found += detector.Detect(_photos.CameraFrame, boxes);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(5, found);
            Assert.Equal(0, allocated);
        }

        public static TheoryData<FaceDetectorSettings> BadSettings => new TheoryData<FaceDetectorSettings>
        {
            new FaceDetectorSettings { WorkingWidth = -1 },
            new FaceDetectorSettings { ScaleFactor = 1.0 },
            new FaceDetectorSettings { ScaleFactor = double.NaN },
            new FaceDetectorSettings { MinNeighbours = -1 },
            new FaceDetectorSettings { MinFaceShare = -0.1f },
            new FaceDetectorSettings { MinFaceShare = 1.5f },
        };

        [Theory]
        [MemberData(nameof(BadSettings))]
        public void BadSettingsAreRefused(FaceDetectorSettings settings)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => new FaceDetector(FaceCascade.HaarAlt, settings));
            using var detector = new FaceDetector();
            var before = detector.Settings;
            Assert.Throws<ArgumentOutOfRangeException>(() => detector.Settings = settings);
            Assert.Same(before, detector.Settings);
        }

        [Fact]
        public void DisposedDetectorRefusesToDetect()
        {
            var detector = new FaceDetector();
            detector.Dispose();
            detector.Dispose();
            Assert.Throws<ObjectDisposedException>(() => detector.Detect(_photos.CameraFrame, new List<FaceBox>()));
        }
    }
}
