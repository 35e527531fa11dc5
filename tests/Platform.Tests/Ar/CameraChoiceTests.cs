using System;
using System.IO;
using Platform.AR;

namespace Platform.Tests.Ar
{
    public class CameraChoiceTests
    {
        [Theory]
        [InlineData(null, CameraChoiceKind.Auto, -1, null)]
        [InlineData("", CameraChoiceKind.Auto, -1, null)]
        [InlineData("  auto ", CameraChoiceKind.Auto, -1, null)]
        [InlineData("AUTO", CameraChoiceKind.Auto, -1, null)]
        [InlineData("synthetic", CameraChoiceKind.Synthetic, -1, null)]
        [InlineData("Synthetic:3", CameraChoiceKind.Synthetic, -1, null)]
        [InlineData("webcam", CameraChoiceKind.FirstWebcam, -1, null)]
        [InlineData("webcam:1", CameraChoiceKind.WebcamIndex, 1, null)]
        [InlineData("WEBCAM:12", CameraChoiceKind.WebcamIndex, 12, null)]
        [InlineData("0", CameraChoiceKind.WebcamIndex, 0, null)]
        [InlineData(" 3 ", CameraChoiceKind.WebcamIndex, 3, null)]
        [InlineData("/dev/video2", CameraChoiceKind.WebcamDevice, -1, "/dev/video2")]
        [InlineData("/dev/v4l/by-id/usb-Cam-video-index0", CameraChoiceKind.WebcamDevice, -1, "/dev/v4l/by-id/usb-Cam-video-index0")]
        [InlineData("clip.mp4", CameraChoiceKind.VideoFile, -1, "clip.mp4")]
        [InlineData("/videos/holiday.MKV", CameraChoiceKind.VideoFile, -1, "/videos/holiday.MKV")]
        [InlineData("recording", CameraChoiceKind.VideoFile, -1, "recording")]
        [InlineData("face.jpg", CameraChoiceKind.StillImage, -1, "face.jpg")]
        [InlineData("face.JPEG", CameraChoiceKind.StillImage, -1, "face.JPEG")]
        [InlineData("shots/a.png", CameraChoiceKind.StillImage, -1, "shots/a.png")]
        [InlineData("a.bmp", CameraChoiceKind.StillImage, -1, "a.bmp")]
        [InlineData("a.webp", CameraChoiceKind.StillImage, -1, "a.webp")]
        [InlineData("a.tif", CameraChoiceKind.StillImage, -1, "a.tif")]
        [InlineData("a.Tiff", CameraChoiceKind.StillImage, -1, "a.Tiff")]
        [InlineData("a.gif", CameraChoiceKind.VideoFile, -1, "a.gif")]
        // Not quite a keyword: taken as a file name, reported when it does not open.
        [InlineData("-1", CameraChoiceKind.VideoFile, -1, "-1")]
        [InlineData("webcam:", CameraChoiceKind.VideoFile, -1, "webcam:")]
        [InlineData("webcam:x", CameraChoiceKind.VideoFile, -1, "webcam:x")]
        [InlineData("synthetic:two", CameraChoiceKind.VideoFile, -1, "synthetic:two")]
        [InlineData("autos.mp4", CameraChoiceKind.VideoFile, -1, "autos.mp4")]
        public void ParsesEachFormOfTheSetting(string text, CameraChoiceKind kind, int index, string path)
        {
            var choice = CameraChoice.Parse(text);
            Assert.Equal(kind, choice.Kind);
            Assert.Equal(index, choice.Index);
            Assert.Equal(path, choice.Path);
        }

        [Theory]
        [InlineData("synthetic", 1)]
        [InlineData("synthetic:2", 2)]
        [InlineData("synthetic:9", 9)]
        public void SyntheticCarriesTheNumberOfPeople(string text, int people)
            => Assert.Equal(people, CameraChoice.Parse(text).SyntheticPeople);

        [Theory]
        [InlineData("webcam:4", "/dev/video4")]
        [InlineData("7", "/dev/video7")]
        [InlineData("/dev/video1", "/dev/video1")]
        [InlineData("webcam", null)]
        [InlineData("auto", null)]
        [InlineData("clip.mp4", null)]
        public void WebcamSpecsNameTheirDevice(string text, string device)
            => Assert.Equal(device, CameraChoice.Parse(text).DevicePath);

        [Theory]
        [InlineData("~/clips/a.mp4", "clips/a.mp4", CameraChoiceKind.VideoFile)]
        [InlineData("~/face.png", "face.png", CameraChoiceKind.StillImage)]
        [InlineData("~", "", CameraChoiceKind.VideoFile)]
        public void TildeIsTheHomeFolder(string text, string rest, CameraChoiceKind kind)
        {
            var home = Environment.GetEnvironmentVariable("HOME");
            Assert.False(string.IsNullOrEmpty(home));
            var choice = CameraChoice.Parse(text);
            Assert.Equal(kind, choice.Kind);
            Assert.Equal(rest.Length == 0 ? home : Path.Combine(home, rest), choice.Path);
        }

        [Theory]
        [InlineData("~user/a.mp4")]
        [InlineData("clips/~/a.mp4")]
        public void OnlyALeadingTildeSlashIsExpanded(string text)
            => Assert.Equal(text, CameraChoice.Parse(text).Path);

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
            var choice = CameraChoice.Parse(text);
            var again = CameraChoice.Parse(choice.ToString());
            Assert.Equal(choice.Kind, again.Kind);
            Assert.Equal(choice.Index, again.Index);
            Assert.Equal(choice.Path, again.Path);
            Assert.Equal(choice.SyntheticPeople, again.SyntheticPeople);
        }
    }
}
