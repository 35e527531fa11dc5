using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Text.Json.Nodes;
using Platform.Input;
using UI;
using UI.Start;
using Utils;

namespace App.Tests.Flow
{
    /// <summary>The self-timer: the control cycles and keeps the choice; a photo waits out the countdown, which a tap or the back key cancels.</summary>
    public class SelfTimerTests : AppRunFixture
    {
        int _captures;

        Countdown Countdown => App.StartScreen.Countdown;
        PhotoScreen Photo => App.Screens.PhotoScreen;
        string SettingsPath => Path.Combine(DataFolder, SettingsLoader.FILE_NAME);

        // As the desktop start does: the settings come from the data folder's file.
        void LaunchWithSettingsFile()
        {
            var problems = new List<string>();
            var settings = SettingsLoader.Load(DataFolder, new Hashtable(), new[] { "loopbackPort=0" }, problems);
            Assert.Empty(problems);
            Launch(grantAll: true, settings: settings);
        }

        void StartScreenWithTimer(int seconds)
        {
            File.WriteAllText(SettingsPath, "{ \"camera\": \"synthetic\", \"selfTimer\": " + seconds + " }");
            var capture = CapturePhoto;
            CapturePhoto = (path, done, picture) =>
            {
                _captures++;
                capture(path, done, picture);
            };
            LaunchWithSettingsFile();
            RunToStartScreen();
            Assert.Equal(seconds, App.StartScreen.SelfTimer.Seconds);
        }

        [Fact]
        public void The_control_cycles_off_3_10_and_keeps_the_choice_in_the_settings_file_beside_its_other_members()
        {
            StartScreenWithTimer(0);
            var label = App.StartScreen.SelfTimerLabel;
            Assert.Equal("Timer off", label.Owner.GetComponent<Platform.UI.UiText>().Text);

            foreach (var expected in new[] { 3, 10, 0, 3 })
            {
                Tap(App.StartScreen.SelfTimerBtn.Owner);
                Assert.True(RunUntil(() => App.StartScreen.SelfTimer.Seconds == expected), "the timer goes to " + expected);
                var file = JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject();
                Assert.Equal(expected, (int)file["selfTimer"]!);
                Assert.Equal("synthetic", (string)file["camera"]!);
            }
            Assert.Equal("Timer 3 s", label.Owner.GetComponent<Platform.UI.UiText>().Text);

            LaunchWithSettingsFile();
            RunToStartScreen();
            Assert.Equal(3, App.StartScreen.SelfTimer.Seconds);
        }

        [Fact]
        public void A_photo_waits_out_the_countdown_second_by_second_and_is_taken_once()
        {
            StartScreenWithTimer(3);

            Driver.Input.ReportKey(Key.Space);
            Step();
            Assert.True(Countdown.Owner.ActiveInHierarchy);
            var started = Engine.Clock.FrameTime;
            var shown = new System.Collections.Generic.List<(float at, int number)>();
            while (Countdown.Running)
            {
                if (shown.Count == 0 || shown[^1].number != Countdown.Shown) shown.Add((Engine.Clock.FrameTime - started, Countdown.Shown));
                Assert.Equal(Countdown.Shown.ToString(), Countdown.Number.Text);
                // A second press during the countdown starts no second one.
                Driver.Input.ReportKey(Key.Space);
                Step();
            }

            Assert.Equal(new[] { 3, 2, 1 }, shown.ConvertAll(s => s.number));
            Assert.InRange(shown[1].at, 0.95f, 1.1f);
            Assert.InRange(shown[2].at, 1.95f, 2.1f);
            Assert.InRange(Engine.Clock.FrameTime - started, 2.95f, 3.1f);
            Assert.True(RunUntil(() => Photo.Owner.ActiveInHierarchy), "the photo screen follows the countdown");
            Assert.False(Countdown.Owner.ActiveInHierarchy);
            Run(1f);
            Assert.Equal(1, _captures);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_tap_or_the_back_key_cancels_the_countdown_and_no_photo_is_taken(bool byBackKey)
        {
            StartScreenWithTimer(10);
            var snap = App.StartScreen.SnapScrolling;
            Tap(snap.ButtonAt(snap.selectedMaskId).Owner);
            Assert.True(RunUntil(() => Countdown.Running), "a tap on the mask starts the countdown");
            Run(1f);

            if (byBackKey) Driver.Input.ReportBackKey();
            else Tap(Countdown.CancelArea.Owner);
            Assert.True(RunUntil(() => !Countdown.Owner.ActiveInHierarchy), "cancelled");

            Run(11f);
            Assert.True(StartScreenShown);
            Assert.False(Photo.Owner.ActiveInHierarchy);
            Assert.False(App.Screens.QuitDialog.Owner.ActiveSelf);
            Assert.Equal(0, _captures);

            // The next back key is the start screen's again: the quit dialog.
            Driver.Input.ReportBackKey();
            Step();
            Assert.True(App.Screens.QuitDialog.Owner.ActiveSelf);
        }
    }
}
