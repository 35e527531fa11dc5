using System;
using OpenCvSharp;
using Platform.AR;
using Tracking.Camera;

namespace Tracking.Tests.Camera
{
    public class CameraSourcesTests : IDisposable
    {
        readonly CameraFixtures _files = new CameraFixtures();

        public void Dispose() => _files.Dispose();

        [Fact]
        public void OpensTheSourceTheSettingNames()
        {
            var video = _files.Video("clip.mp4", 96, 64, 25, 3);
            var image = _files.Image("face.jpg", 48, 32, out var picture);
            picture.Dispose();

            using (var source = CameraSources.Open(video, out var error))
            {
                Assert.True(source is VideoFileSource, error);
                Assert.Equal("video file clip.mp4", source.Name);
            }
            using (var source = CameraSources.Open(image, out var error))
            {
                Assert.True(source is StillImageSource, error);
                Assert.Equal("still image face.jpg", source.Name);
            }
        }

        [Theory]
        [InlineData("clip.mp4", "the video file {0} was closed")]
        [InlineData("face.png", "the still image {0} was closed")]
        public void AClosedSourceReadsNothingMoreAndSaysItWasClosed(string name, string closed)
        {
            string path;
            if (name.EndsWith(".mp4")) path = _files.Video(name, 96, 64, 25, 3);
            else
            {
                path = _files.Image(name, 48, 32, out var picture);
                picture.Dispose();
            }
            var source = CameraSources.Open(path, out var error);
            Assert.True(source != null, error);
            using var frame = new Mat();
            Assert.True(source.Read(frame));
            Assert.Equal("", source.Error);

            source.Dispose();
            Assert.False(source.Read(frame));
            Assert.Equal(string.Format(closed, path), source.Error);
            source.Dispose();
            Assert.Equal(string.Format(closed, path), source.Error);
        }

        [Theory]
        [InlineData("gone.mp4", "cannot open video file ")]
        [InlineData("gone.jpg", "cannot open image ")]
        public void AMissingFileIsReportedWhenOpened(string name, string start)
        {
            var path = _files.PathOf(name);
            using var source = CameraSources.Open(path, out var error);
            Assert.Null(source);
            Assert.StartsWith(start + path, error);
        }

        [Theory]
        [InlineData("synthetic")]
        [InlineData("synthetic:2")]
        public void TheSyntheticCameraIsLeftToTheApp(string setting)
        {
            Assert.Null(CameraSources.Open(setting, out var error));
            Assert.Contains("synthetic", error);
        }

        [Fact]
        public void NoSpecIsAnErrorNotAnException()
        {
            Assert.Null(CameraSources.Open((CameraChoice)null, out var error));
            Assert.False(string.IsNullOrEmpty(error));
        }
    }
}
