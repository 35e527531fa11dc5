using System;
using System.IO;
using Desktop.Tracking.Camera;

namespace Tracking.Tests.Camera
{
    public class CameraSpecTests
    {
        [Theory]
        [InlineData(null, CameraSpecKind.Auto, -1, null)]
        [InlineData("", CameraSpecKind.Auto, -1, null)]
        [InlineData("  auto ", CameraSpecKind.Auto, -1, null)]
        [InlineData("AUTO", CameraSpecKind.Auto, -1, null)]
        [InlineData("synthetic", CameraSpecKind.Synthetic, -1, null)]
        [InlineData("Synthetic:3", CameraSpecKind.Synthetic, -1, null)]
        [InlineData("webcam", CameraSpecKind.FirstWebcam, -1, null)]
        [InlineData("webcam:1", CameraSpecKind.WebcamIndex, 1, null)]
        [InlineData("WEBCAM:12", CameraSpecKind.WebcamIndex, 12, null)]
        [InlineData("0", CameraSpecKind.WebcamIndex, 0, null)]
        [InlineData(" 3 ", CameraSpecKind.WebcamIndex, 3, null)]
        [InlineData("/dev/video2", CameraSpecKind.WebcamDevice, -1, "/dev/video2")]
        [InlineData("/dev/v4l/by-id/usb-Cam-video-index0", CameraSpecKind.WebcamDevice, -1, "/dev/v4l/by-id/usb-Cam-video-index0")]
        [InlineData("clip.mp4", CameraSpecKind.VideoFile, -1, "clip.mp4")]
        [InlineData("/videos/holiday.MKV", CameraSpecKind.VideoFile, -1, "/videos/holiday.MKV")]
        [InlineData("recording", CameraSpecKind.VideoFile, -1, "recording")]
        [InlineData("face.jpg", CameraSpecKind.StillImage, -1, "face.jpg")]
        [InlineData("face.JPEG", CameraSpecKind.StillImage, -1, "face.JPEG")]
        [InlineData("shots/a.png", CameraSpecKind.StillImage, -1, "shots/a.png")]
        [InlineData("a.bmp", CameraSpecKind.StillImage, -1, "a.bmp")]
        [InlineData("a.webp", CameraSpecKind.StillImage, -1, "a.webp")]
        [InlineData("a.tif", CameraSpecKind.StillImage, -1, "a.tif")]
        [InlineData("a.Tiff", CameraSpecKind.StillImage, -1, "a.Tiff")]
        [InlineData("a.gif", CameraSpecKind.VideoFile, -1, "a.gif")]
        // Not quite a keyword: taken as a file name, reported when it does not open.
        [InlineData("-1", CameraSpecKind.VideoFile, -1, "-1")]
        [InlineData("webcam:", CameraSpecKind.VideoFile, -1, "webcam:")]
        [InlineData("webcam:x", CameraSpecKind.VideoFile, -1, "webcam:x")]
        [InlineData("synthetic:two", CameraSpecKind.VideoFile, -1, "synthetic:two")]
        [InlineData("autos.mp4", CameraSpecKind.VideoFile, -1, "autos.mp4")]
        public void ParsesEachFormOfTheSetting(string text, CameraSpecKind kind, int index, string path)
        {
            var spec = CameraSpec.Parse(text);
            Assert.Equal(kind, spec.Kind);
            Assert.Equal(index, spec.Index);
            Assert.Equal(path, spec.Path);
        }

        [Theory]
        [InlineData("synthetic", 1)]
        [InlineData("synthetic:2", 2)]
        [InlineData("synthetic:9", 9)]
        public void SyntheticCarriesTheNumberOfPeople(string text, int people)
            => Assert.Equal(people, CameraSpec.Parse(text).SyntheticPeople);

        [Theory]
        [InlineData("webcam:4", "/dev/video4")]
        [InlineData("7", "/dev/video7")]
        [InlineData("/dev/video1", "/dev/video1")]
        [InlineData("webcam", null)]
        [InlineData("auto", null)]
        [InlineData("clip.mp4", null)]
        public void WebcamSpecsNameTheirDevice(string text, string device)
            => Assert.Equal(device, CameraSpec.Parse(text).DevicePath);

        [Theory]
        [InlineData("~/clips/a.mp4", "clips/a.mp4", CameraSpecKind.VideoFile)]
        [InlineData("~/face.png", "face.png", CameraSpecKind.StillImage)]
        [InlineData("~", "", CameraSpecKind.VideoFile)]
        public void TildeIsTheHomeFolder(string text, string rest, CameraSpecKind kind)
        {
            var home = Environment.GetEnvironmentVariable("HOME");
            Assert.False(string.IsNullOrEmpty(home));
            var spec = CameraSpec.Parse(text);
            Assert.Equal(kind, spec.Kind);
            Assert.Equal(rest.Length == 0 ? home : Path.Combine(home, rest), spec.Path);
        }

        [Theory]
        [InlineData("~user/a.mp4")]
        [InlineData("clips/~/a.mp4")]
        public void OnlyALeadingTildeSlashIsExpanded(string text)
            => Assert.Equal(text, CameraSpec.Parse(text).Path);

        [Theory]
        [InlineData("auto")]
        [InlineData("synthetic")]
        [InlineData("synthetic:2")]
        [InlineData("webcam")]
        [InlineData("webcam:3")]
        [InlineData("/dev/video2")]
        [InlineData("clip.mp4")]
        [InlineData("face.jpg")]
        public void PrintsAsASettingThatParsesBackTheSame(string text)
        {
            var spec = CameraSpec.Parse(text);
            var again = CameraSpec.Parse(spec.ToString());
            Assert.Equal(spec.Kind, again.Kind);
            Assert.Equal(spec.Index, again.Index);
            Assert.Equal(spec.Path, again.Path);
            Assert.Equal(spec.SyntheticPeople, again.SyntheticPeople);
        }
    }
}
