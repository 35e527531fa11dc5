using System;
using System.Diagnostics;
using System.IO;
using OpenCvSharp;
using Platform.AR;
using Tracking.Camera;

namespace Tracking.Tests.Camera
{
    public class StillImageSourceTests : IDisposable
    {
        readonly CameraFixtures _files = new CameraFixtures();

        public void Dispose() => _files.Dispose();

        [Fact]
        public void HandsOutItsPictureAgainAndAgain()
        {
            var path = _files.Image("face.png", 64, 48, out var picture);
            using (picture)
            using (var source = StillImageSource.Open(path, out var error))
            {
                Assert.True(source != null, error);
                Assert.Equal("still image face.png", source.Name);
                Assert.Equal("image 64×48", source.Format);
                Assert.Equal(64, source.Width);
                Assert.Equal(48, source.Height);
                Assert.Equal(30, source.FrameRate);

                using var frame = new Mat(10, 10, MatType.CV_8UC1);
                for (int i = 0; i < 3; i++)
                {
                    Assert.True(source.Read(frame));
                    Assert.True(CameraFixtures.SamePicture(picture, frame), "read " + i + " differs from the picture");
                    // What the caller does to its frame must not reach the next one.
                    frame.SetTo(Scalar.All(0));
                }
            }
        }

        [Theory]
        [InlineData("a.jpg")]
        [InlineData("a.jpeg")]
        [InlineData("a.png")]
        [InlineData("a.bmp")]
        [InlineData("a.webp")]
        [InlineData("a.tif")]
        [InlineData("a.tiff")]
        public void ReadsEachStillImageFormat(string name)
        {
            var path = _files.Image(name, 40, 30, out var picture);
            picture.Dispose();
            using var source = CameraSources.Open(CameraChoice.Parse(path), out var error);
            Assert.True(source is StillImageSource, error);
            using var frame = new Mat();
            Assert.True(source.Read(frame));
            Assert.Equal(new Size(40, 30), frame.Size());
            Assert.Equal(MatType.CV_8UC3, frame.Type());
        }

        [Fact]
        public void HandsOutAboutThirtyFramesASecond()
        {
            var path = _files.Image("paced.png", 16, 16, out var picture);
            picture.Dispose();
            using var source = StillImageSource.Open(path, out var error);
            Assert.True(source != null, error);
            using var frame = new Mat();
            Assert.True(source.Read(frame));
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 9; i++) Assert.True(source.Read(frame));
            // Nine frames at 30 fps are due 0.3 s later.
            Assert.True(clock.Elapsed.TotalSeconds >= 0.2, "9 frames took " + clock.Elapsed.TotalSeconds + " s");
        }

        [Theory]
        [InlineData("missing.jpg", null, "no such file")]
        [InlineData("words.jpg", "not a picture at all", "not a picture")]
        [InlineData("nothing.png", "", "not a picture")]
        public void AFileThatIsNoPictureFailsNamingTheFile(string name, string content, string reason)
        {
            var path = content == null ? _files.PathOf(name) : _files.Text(name, content);
            using var source = StillImageSource.Open(path, out var error);
            Assert.Null(source);
            Assert.StartsWith("cannot open image ", error);
            Assert.Contains(path, error);
            Assert.Contains(reason, error);
        }

        [Fact]
        public void ReadingAllocatesNothingOnceRunning()
        {
            var path = _files.Image("steady.png", 32, 24, out var picture);
            picture.Dispose();
            using var source = StillImageSource.Open(path, out var error);
            Assert.True(source != null, error);
            using var frame = new Mat();
            for (int i = 0; i < 3; i++) Assert.True(source.Read(frame));

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) Assert.True(source.Read(frame));
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
