using System;
using Platform.AR;
using Tracking.Camera;
using OpenCvSharp;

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
