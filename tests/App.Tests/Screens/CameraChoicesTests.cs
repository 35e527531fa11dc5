using System.Linq;
using Platform.AR;
using UI;
using UI.Settings;

namespace App.Tests.Screens
{
    /// <summary>The camera list marks the camera in use however the setting names it.</summary>
    public class CameraChoicesTests
    {
        static readonly CameraEntry[] WEBCAMS =
        {
            new CameraEntry("/dev/video0", "Integrated Camera", true),
            new CameraEntry("/dev/video2", "Logitech BRIO", true),
        };

        [Theory]
        [InlineData("", 0)]
        [InlineData(" Auto ", 0)]
        [InlineData("webcam", 0)]
        [InlineData("/dev/video2", 2)]
        [InlineData("webcam:2", 2)]
        [InlineData("2", 2)]
        [InlineData("~/clips/me.mp4", 3)]
        [InlineData("synthetic:2", 4)]
        public void The_line_in_use_is_marked(string setting, int marked)
        {
            var lines = CameraChoices.For(setting, WEBCAMS);

            Assert.Equal(new[] { "auto", "/dev/video0", "/dev/video2", null, "synthetic" }, lines.Select(l => l.Setting));
            Assert.Equal(marked, lines.Select((l, i) => (l, i)).Single(x => x.l.Option.Selected).i);
        }

        [Fact]
        public void A_chosen_webcam_that_is_not_there_gets_a_line_of_its_own_as_gone()
        {
            var lines = CameraChoices.For("webcam:5", WEBCAMS, path => path == "/dev/video5" ? "Studio Cam" : null);

            var gone = lines.Single(l => l.Option.Selected);
            Assert.Equal("/dev/video5", gone.Setting);
            Assert.Equal(UiKeys.CAMERA_GONE, gone.Option.Key);
            Assert.Equal(new object[] { "Studio Cam" }, gone.Option.Arguments);
            Assert.Equal(UiKeys.CAMERA_GONE, CameraChoices.Describe("/dev/video5", WEBCAMS).Key);
        }
    }
}
