using System;
using System.IO;
using System.Runtime.InteropServices;
using Platform.AR;
using Tracking.Camera;

namespace Tracking.Tests.Camera
{
    /// <summary>What can be checked without a webcam: finding none, and devices that are not cameras.</summary>
    public class WebcamTests : IDisposable
    {
        readonly CameraFixtures _files = new CameraFixtures();

        public void Dispose() => _files.Dispose();

        [Fact]
        public void AnEmptyDeviceFolderHasNoWebcam()
        {
            Assert.Empty(WebcamFinder.ListDevices(_files.Folder));
            Assert.Null(WebcamFinder.FindFirst(out var error, _files.Folder));
            Assert.Contains(_files.Folder, error);
            Assert.Null(WebcamFinder.FindFirst(_files.PathOf("no-such-folder")));
        }

        [Fact]
        public void ListsVideoDevicesInNumberOrder()
        {
            foreach (var name in new[] { "video10", "video2", "video0", "video", "videox", "video1.bak", "media0", "video-3" })
                File.WriteAllText(_files.PathOf(name), "");
            Directory.CreateDirectory(_files.PathOf("video4"));

            Assert.Equal(new[] { _files.PathOf("video0"), _files.PathOf("video2"), _files.PathOf("video10") }, WebcamFinder.ListDevices(_files.Folder));
        }

        [Fact]
        public void DevicesThatAreNotCamerasAreSkipped()
        {
            File.WriteAllText(_files.PathOf("video0"), "");
            File.WriteAllText(_files.PathOf("video1"), "not a camera");

            Assert.Null(WebcamFinder.FindFirst(out var error, _files.Folder));
            Assert.Contains(_files.PathOf("video0"), error);
            Assert.Contains(_files.PathOf("video1"), error);
        }

        [Theory]
        [InlineData("/dev/video987", "no such device")]
        [InlineData("/dev/null", "not a video capture device")]
        public void OpeningSomethingThatIsNoCameraFailsCleanly(string device, string reason)
        {
            using var source = WebcamSource.Open(device, out var error);
            Assert.Null(source);
            Assert.Contains(device, error);
            Assert.Contains(reason, error);
        }

        [Fact]
        public void OpeningACameraShortensOpenCvsWaitForAFrame()
        {
            // OpenCV reads this from the native environment, which .NET's own copy does not reach.
            bool setByUser = Environment.GetEnvironmentVariable(V4l2Timeouts.SELECT_TIMEOUT_VARIABLE) != null;
            using (WebcamSource.Open("/dev/null", out _)) { }
            var value = Marshal.PtrToStringAnsi(getenv(V4l2Timeouts.SELECT_TIMEOUT_VARIABLE));
            if (setByUser) Assert.NotNull(value);
            else Assert.Equal("2", value);
        }

        [DllImport("libc")]
        static extern IntPtr getenv(string name);

        [Theory]
        [InlineData("/dev/video987")]
        [InlineData("webcam:987")]
        [InlineData("987")]
        public void OpeningAMissingWebcamBySettingFailsCleanly(string setting)
        {
            using var source = CameraSources.Open(setting, out var error);
            Assert.Null(source);
            Assert.Contains("/dev/video987", error);
        }

        [Theory]
        [InlineData("auto")]
        [InlineData("webcam")]
        public void WithoutWebcamsTheFirstWebcamIsNone(string setting)
        {
            using var source = CameraSources.Open(CameraChoice.Parse(setting), out var error, null, _files.Folder);
            Assert.Null(source);
            Assert.StartsWith("no webcam found", error);
        }
    }
}
