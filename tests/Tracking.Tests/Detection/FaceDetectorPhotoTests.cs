using System.Collections.Generic;
using Tracking.Detection;
using Tracking.Imaging;

namespace Tracking.Tests.Detection
{
    public sealed class FaceDetectorPhotoTests : IClassFixture<DetectionPhotos>
    {
        readonly DetectionPhotos _photos;

        public FaceDetectorPhotoTests(DetectionPhotos photos) => _photos = photos;

        // The photos' faces are 37-109 px: searched at full size with no minimum size beyond the cascade's window.
        static FaceDetectorSettings PhotoSettings(FaceCascade cascade) =>
            FaceDetectorSettings.For(cascade) with { WorkingWidth = 0, MinFaceShare = 0f };

        [Fact]
        public void DefaultDetectorFindsMostAnnotatedFacesAndLittleElse()
        {
            using var detector = new FaceDetector(FaceDetector.DEFAULT_CASCADE, PhotoSettings(FaceDetector.DEFAULT_CASCADE));
            var counts = _photos.Survey(detector, 1.0);
            Assert.Equal(DetectionPhotos.ANNOTATED_FACES, counts.References);
            // Measured: 28 found, 3 missed, no false find.
            Assert.True(counts.Hits >= 25, counts.ToString());
            Assert.True(counts.FalseFinds <= 2, counts.ToString());
        }

        // Each stock cascade with its tuned settings, at the photo scale where it was measured (LBP improved needs the
        // photos enlarged: its 45 px window is bigger than most of these faces). Measured hits / false finds in comments.
        [Theory]
        [InlineData(FaceCascade.LbpFrontalImproved, 2.0, 19, 2)] // 23 / 0
        [InlineData(FaceCascade.LbpFrontal, 1.0, 16, 2)] // 20 / 0
        [InlineData(FaceCascade.HaarDefault, 1.0, 20, 2)] // 24 / 0
        [InlineData(FaceCascade.HaarAlt, 0.64, 18, 2)] // 22 / 0: a working width of 320 on the 500 px photos
        [InlineData(FaceCascade.HaarAlt2, 1.0, 22, 3)] // 26 / 1
        public void EachCascadeFindsAnnotatedFacesInReferencePixels(FaceCascade cascade, double scale, int minHits, int maxFalse)
        {
            using var detector = new FaceDetector(cascade, PhotoSettings(cascade));
            var counts = _photos.Survey(detector, scale);
            Assert.True(counts.Hits >= minHits, counts.ToString());
            Assert.True(counts.FalseFinds <= maxFalse, counts.ToString());
        }

        [Theory]
        [MemberData(nameof(StockCascades.All), MemberType = typeof(StockCascades))]
        public void NoFaceAmongTheDogs(FaceCascade cascade)
        {
            var boxes = new List<FaceBox>();
            using var detector = new FaceDetector(cascade);
            Assert.Equal(0, detector.Detect(_photos.Dogs, boxes));
            detector.Settings = PhotoSettings(cascade);
            Assert.Equal(0, detector.Detect(_photos.Dogs, boxes));
            Assert.Empty(boxes);
        }

        [Theory]
        [MemberData(nameof(StockCascades.All), MemberType = typeof(StockCascades))]
        public void OneFaceInThePortrait(FaceCascade cascade)
        {
            var boxes = new List<FaceBox>();
            using var detector = new FaceDetector(cascade);
            Assert.Equal(1, detector.Detect(_photos.Portrait, boxes));
            Assert.Equal(1, detector.Detect(_photos.CameraFrame, boxes));
            detector.Settings = PhotoSettings(cascade);
            Assert.Equal(1, detector.Detect(_photos.Portrait, boxes));
        }

        // In the 640 x 480 frame the portrait spans x 150-490; the face is about 250 px across with its centre near (315, 285).
        [Theory]
        [InlineData(FaceCascade.LbpFrontalImproved)]
        [InlineData(FaceCascade.HaarDefault)]
        [InlineData(FaceCascade.HaarAlt)]
        public void CalibratedBoxesOfDifferentCascadesAgree(FaceCascade cascade)
        {
            var expected = Found(FaceDetector.DEFAULT_CASCADE, FaceDetectorSettings.For(FaceDetector.DEFAULT_CASCADE));
            var box = Found(cascade, FaceDetectorSettings.For(cascade));
            Assert.True(box.Overlap(expected) >= 0.8f, box + " against " + expected);
            Assert.InRange(box.Centre.X, 280f, 350f);
            Assert.InRange(box.Centre.Y, 250f, 320f);
            Assert.InRange(box.Width, 200f, 300f);
        }

        [Theory]
        [InlineData(320)]
        [InlineData(200)]
        [InlineData(960)]
        public void BoxesComeBackInFramePixelsAtAnyWorkingWidth(int workingWidth)
        {
            var full = Found(FaceDetector.DEFAULT_CASCADE, FaceDetectorSettings.For(FaceDetector.DEFAULT_CASCADE) with { WorkingWidth = 0 });
            var resized = Found(FaceDetector.DEFAULT_CASCADE, FaceDetectorSettings.For(FaceDetector.DEFAULT_CASCADE) with { WorkingWidth = workingWidth });
            Assert.True(resized.Overlap(full) >= 0.85f, resized + " against full size " + full);
        }

        [Fact]
        public void LargestFaceComesFirst()
        {
            var (photo, grey) = _photos.Annotated[0];
            Assert.True(photo.Faces.Count >= 5);
            var boxes = new List<FaceBox>();
            using var detector = new FaceDetector(FaceDetector.DEFAULT_CASCADE, PhotoSettings(FaceDetector.DEFAULT_CASCADE));
            Assert.True(detector.Detect(grey, boxes) >= 5);
            for (var i = 1; i < boxes.Count; i++) Assert.True(boxes[i - 1].Area >= boxes[i].Area, string.Join(", ", boxes));
        }

        [Fact]
        public void MinFaceShareLeavesOutSmallerFaces()
        {
            // The photos' cascade boxes are at most about 105 px, under a third of the shorter side (332-400 px).
            using var detector = new FaceDetector(FaceDetector.DEFAULT_CASCADE, PhotoSettings(FaceDetector.DEFAULT_CASCADE) with { MinFaceShare = 0.4f });
            Assert.Equal(0, _photos.Survey(detector, 1.0).Found);
            // The portrait's face (about 300 px before calibration) takes most of the frame's 480 px.
            var boxes = new List<FaceBox>();
            Assert.Equal(1, detector.Detect(_photos.CameraFrame, boxes));
        }

        FaceBox Found(FaceCascade cascade, FaceDetectorSettings settings)
        {
            var boxes = new List<FaceBox>();
            using var detector = new FaceDetector(cascade, settings);
            Assert.Equal(1, detector.Detect(_photos.CameraFrame, boxes));
            return boxes[0];
        }
    }
}
