using System.Linq;
using Platform.AR;
using UI;
using UI.Settings;

namespace App.Tests.Screens
{
    /// <summary>The camera list marks the camera in use however the setting names it.</summary>
    public class CameraChoicesTests
    {
        const string INTEGRATED = "webcam:Integrated Camera (usb-0000:00:14.0-8)";
        const string BRIO = "webcam:Logitech BRIO (usb-0000:00:14.0-2)";

        static readonly CameraEntry[] WEBCAMS =
        {
            new CameraEntry("Integrated Camera", "usb-0000:00:14.0-8", "/dev/video0"),
            new CameraEntry("Logitech BRIO", "usb-0000:00:14.0-2", "/dev/video2"),
        };

        [Theory]
        [InlineData("", 0)]
        [InlineData(" Auto ", 0)]
        [InlineData("webcam", 0)]
        [InlineData("/dev/video2", 2)]
        [InlineData("webcam:2", 2)]
        [InlineData("2", 2)]
        [InlineData(BRIO, 2)]
        // Re-plugged into another port: still the camera of that name.
        [InlineData("webcam:Logitech BRIO (usb-0000:00:14.0-5)", 2)]
        [InlineData("webcam:logitech brio", 2)]
        [InlineData("~/clips/me.mp4", 3)]
        [InlineData("synthetic:2", 4)]
        public void The_line_in_use_is_marked(string setting, int marked)
        {
            var lines = CameraChoices.For(setting, WEBCAMS);

            Assert.Equal(new[] { "auto", INTEGRATED, BRIO, null, "synthetic" }, lines.Select(l => l.Setting));
            Assert.Equal(marked, lines.Select((l, i) => (l, i)).Single(x => x.l.Option.Selected).i);
        }

        [Theory]
        [InlineData("webcam:5", "/dev/video5", "Studio Cam")]
        [InlineData("webcam:Studio Cam (usb-3)", "webcam:Studio Cam (usb-3)", "Studio Cam")]
        public void A_chosen_webcam_that_is_not_there_gets_a_line_of_its_own_as_gone(string setting, string goneSetting, string name)
        {
            var lines = CameraChoices.For(setting, WEBCAMS, path => path == "/dev/video5" ? "Studio Cam" : null);

            var gone = lines.Single(l => l.Option.Selected);
            Assert.Equal(goneSetting, gone.Setting);
            Assert.Equal(UiKeys.CAMERA_GONE, gone.Option.Key);
            Assert.Equal(new object[] { name }, gone.Option.Arguments);
            Assert.Equal(UiKeys.CAMERA_GONE, CameraChoices.Describe(setting, WEBCAMS).Key);
        }

        [Fact]
        public void A_named_webcam_at_a_new_node_shows_under_its_name_in_use()
        {
            var replugged = new[] { new CameraEntry("Logitech BRIO", "usb-0000:00:14.0-2", "/dev/video4") };

            var shown = CameraChoices.Describe(BRIO, replugged);

            Assert.Equal(new object[] { "Logitech BRIO" }, shown.Arguments);
            Assert.Equal(UiKeys.SETTINGS_VALUE, shown.Key);
        }
    }
}
