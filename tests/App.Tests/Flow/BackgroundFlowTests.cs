/*
 * Drives the launched app through changes of the background and compares several views of one
 * state: the mode in the effects, the label on the start screen and the stored setting. The tests
 * launch the app, bring it to the start screen, then report input to the driver and step frames so
 * that the app handles it as it runs. Changes that may take some frames are awaited with RunUntil.
 */
using System.Linq;
using Platform.Input;
using Platform.Render;
using UI;
using Utils;

namespace App.Tests.Flow
{
    /// <summary>
    /// The background on the running app: the start screen's control and B change what the camera's picture is asked
    /// to show and what the control says, and a picture file that is not there is a notice with the background left.
    /// </summary>
    public class BackgroundFlowTests : AppRunFixture
    {
        PictureEffects Effects => App.Background.Effects;

        [Fact]
        public void B_and_the_control_go_off_blur_picture_off_with_the_label_and_the_setting()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            // The second half ties the mode to the picture: unless the camera holds these effects,
            // the mode checks below say nothing about what is rendered.
            Assert.True(RunUntil(() => Effects.Background == BackgroundMode.None && App.ArDriver.Camera.Effects == Effects));
            Assert.Equal(UiKeys.START_BACKGROUND_NONE, App.StartScreen.BackgroundLabel.LocalizationKey);

            Driver.Input.ReportKey(Key.B);
            Step();
            Assert.True(RunUntil(() => Effects.Background == BackgroundMode.Blur), "B turns the blur on");
            Assert.Equal(UiKeys.START_BACKGROUND_BLUR, App.StartScreen.BackgroundLabel.LocalizationKey);
            Assert.Equal("blur", Services.Settings.Background);

            App.StartScreen.BackgroundBtn.Click();
            // The mode alone would not show that there is anything to draw, so the wait also asks
            // for a loaded picture.
            Assert.True(RunUntil(() => Effects.Background == BackgroundMode.Picture && Effects.Picture != null), "the control goes on to the picture");
            Assert.Equal(UiKeys.START_BACKGROUND_PICTURE, App.StartScreen.BackgroundLabel.LocalizationKey);

            Driver.Input.ReportKey(Key.B);
            Step();
            Assert.True(RunUntil(() => Effects.Background == BackgroundMode.None), "and B back to none");
            // Loaded afresh from the data folder rather than taken from Services.Settings, so the
            // check reaches past the object in memory.
            Assert.Equal("none", SettingsLoader.Load(Services.DataFolder, new System.Collections.Hashtable(), System.Array.Empty<string>(), new System.Collections.Generic.List<string>()).Background);
        }

        [Fact]
        public void B_does_nothing_while_the_quit_dialog_covers_the_strip()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            Driver.Input.ReportBackKey();
            Step();
            Assert.True(App.Screens.QuitDialog.Owner.ActiveSelf);
            Driver.Input.ReportKey(Key.B);
            Step();
            // No change is expected, so there is no condition to wait for; half a second of frames
            // gives a key wrongly taken the time to show.
            Run(0.5f);
            Assert.Equal(BackgroundMode.None, Effects.Background);
            Assert.Equal("none", Services.Settings.Background);
        }

        [Fact]
        public void A_picture_file_that_is_not_there_is_a_notice_and_the_background_is_left()
        {
            // Picture mode is set before the app starts, so the missing file is met without a key
            // or a click.
            var settings = new AppSettings { LoopbackPort = 0, EntitlementTimeoutSeconds = ENTITLEMENT_TIMEOUT_SECONDS, Background = "picture", BackgroundPicture = "/nowhere/beach.png" };
            Launch(grantAll: true, settings: settings);
            RunToStartScreen();
            bool Logged(string start, string part) => Log.Entries.Any(e => e.Text.StartsWith(start, System.StringComparison.Ordinal) && e.Text.Contains(part, System.StringComparison.Ordinal));
            Assert.True(RunUntil(() => Logged("The background picture /nowhere/beach.png cannot be used: there is no such file", "")), "the log says why");
            // The notice is looked up in the log by its prefix, so it is found even when its toast
            // is no longer on screen.
            Assert.True(RunUntil(() => Logged(Notice.LOG_PREFIX, "beach.png")), "a notice names the picture");
            Assert.Equal(BackgroundMode.None, Effects.Background);
            Assert.True(StartScreenShown);
        }
    }
}
