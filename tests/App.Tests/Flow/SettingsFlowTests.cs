using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Platform.AR;
using Platform.Localization;
using Platform.Recording;
using Platform.Render;
using Platform.Testing;
using Platform.UI;
using UI;
using UI.Settings;
using Utils;

namespace App.Tests.Flow
{
    /// <summary>The settings screen and the camera list over the running start screen: each control writes "settings.json" at once.</summary>
    public class SettingsFlowTests : AppRunFixture
    {
        SettingsScreen Settings => App.Screens.SettingsScreen;
        ChoiceList Choices => Settings.choices;
        TextPrompt Prompt => Settings.prompt;

        JsonObject SettingsFile => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(DataFolder, SettingsLoader.FILE_NAME)));

        /// <summary>A member of "settings.json"; null while the file or the member is not there.</summary>
        string Member(string name) =>
            File.Exists(Path.Combine(DataFolder, SettingsLoader.FILE_NAME)) ? SettingsFile[name]?.ToString() : null;

        void OpenSettings(Action beforeStart = null)
        {
            Launch(grantAll: true);
            beforeStart?.Invoke();
            RunToStartScreen();
            Tap(App.StartScreen.SettingsBtn.Owner);
            Assert.True(RunUntil(() => Settings.Owner.ActiveInHierarchy), "the settings screen opens");
        }

        void Pick(int index)
        {
            Assert.True(RunUntil(() => Choices.Owner.ActiveInHierarchy), "the list opens");
            Tap(Choices.options[index].Owner);
            Assert.True(RunUntil(() => !Choices.Owner.ActiveInHierarchy), "the list closes at the choice");
        }

        void Type(string text)
        {
            Assert.True(RunUntil(() => Prompt.Owner.ActiveInHierarchy), "the prompt opens");
            Driver.Text.ReportText(text);
            Step();
        }

        string Shown(SettingsRow row) => row.ShownText;

        public static IEnumerable<object[]> Switches => new[]
        {
            new object[] { "mirror", true },
            new object[] { "saveUnmirrored", false },
            new object[] { "virtualCamera", false },
        };

        [Theory]
        [MemberData(nameof(Switches))]
        public void A_switch_flips_its_setting_in_the_file_at_once_and_back_again(string name, bool initial)
        {
            OpenSettings();
            var row = name == "mirror" ? Settings.mirror : name == "saveUnmirrored" ? Settings.saveUnmirrored : Settings.virtualCamera;
            Assert.Equal(initial ? "On" : "Off", Shown(row));

            Tap(row.Owner);
            Step();
            Assert.Equal(!initial, (bool)SettingsFile[name]);
            Assert.Equal(initial ? "Off" : "On", Shown(row));

            Tap(row.Owner);
            Step();
            Assert.Equal(initial, (bool)SettingsFile[name]);
        }

        [Fact]
        public void The_microphone_list_offers_the_default_and_every_capture_device_and_keeps_the_choice()
        {
            var previous = RecordingPackage.Current;
            try
            {
                OpenSettings(() => RecordingPackage.Current = new RecordingPackage(new FakeHevcEncoderFactory(),
                    new FakeAudioDevices(new FakeMicrophone("Built-in"), new FakeMicrophone("USB Headset")), FrameFeed.Of(Engine)));
                Tap(Settings.microphone.Owner);
                Assert.True(RunUntil(() => Choices.Owner.ActiveInHierarchy));
                Assert.Equal(new[] { true, false, false }, Choices.Shown.Select(o => o.Selected));
                Assert.Equal("USB Headset", Choices.labels[2].GetComponent<UiText>().Text);

                Pick(2);

                Assert.Equal("USB Headset", (string)SettingsFile["microphone"]);
                Assert.Equal("USB Headset", Shown(Settings.microphone));
                Assert.True(Settings.Owner.ActiveInHierarchy, "back on the settings screen");
            }
            finally
            {
                RecordingPackage.Current = previous;
            }
        }

        [Fact]
        public void A_language_applies_at_once_to_every_text_and_system_goes_back_to_the_system_language()
        {
            OpenSettings();
            Tap(Settings.language.Owner);
            Pick(1 + Array.IndexOf(LanguageCodes.ALL, "DE"));

            Assert.Equal("DE", (string)SettingsFile["language"]);
            Assert.Equal("DE", LocalizationManager.Current.CurrentLanguage);
            Assert.Equal("Aus", Shown(Settings.saveUnmirrored));

            Tap(Settings.language.Owner);
            Pick(0);
            Assert.Equal("system", (string)SettingsFile["language"]);
            Assert.Equal("EN", LocalizationManager.Current.CurrentLanguage);
            Assert.Equal("Off", Shown(Settings.saveUnmirrored));
        }

        [Theory]
        [InlineData("FR", "FR")]
        [InlineData("system", "EN")]
        [InlineData("Klingon", "EN")]
        public void The_language_setting_picks_the_language_at_start(string setting, string expected)
        {
            Launch(grantAll: true, services => services.Settings.Language = setting);
            RunToStartScreen();

            Assert.Equal(expected, LocalizationManager.Current.CurrentLanguage);
        }

        [Fact]
        public void A_server_address_is_typed_checked_and_kept_for_the_next_start()
        {
            OpenSettings();
            Tap(Settings.collector.Owner);
            Type("kesh.example.com");
            Tap(Prompt.okButton.Owner);
            Step();
            Assert.True(Prompt.problem.Owner.ActiveInHierarchy, "an address without a scheme is refused");
            Assert.Null(Member("collectorUrl"));

            Driver.Text.ReportBackspace();
            Step();
            Assert.Equal("kesh.example.co", Prompt.Text);
            Prompt.SetText("");
            Type("https://kesh.example.com");
            Driver.Text.ReportEnter();
            Assert.True(RunUntil(() => !Prompt.Owner.ActiveInHierarchy), "enter confirms");

            Assert.Equal("https://kesh.example.com", (string)SettingsFile["collectorUrl"]);
            Assert.Equal("https://kesh.example.com", Shown(Settings.collector));
        }

        [Fact]
        public void Secrets_show_only_whether_they_are_set()
        {
            OpenSettings(() => Services.SettingsStore.Settings.AttributionDevKey = "Kq7ZxW2pL9sT4vB8nM3cR1");

            Assert.Equal("Attribution " + SettingsScreen.MASKED + " · Social " + SettingsScreen.NOT_SET, Shown(Settings.secrets));
        }

        [Fact]
        public void Back_closes_a_list_first_then_the_settings_screen_and_the_start_screen_runs_on()
        {
            OpenSettings();
            Tap(Settings.language.Owner);
            Assert.True(RunUntil(() => Choices.Owner.ActiveInHierarchy));

            Driver.Input.ReportBackKey();
            Assert.True(RunUntil(() => !Choices.Owner.ActiveInHierarchy));
            Assert.True(Settings.Owner.ActiveInHierarchy);

            Driver.Input.ReportBackKey();
            Assert.True(RunUntil(() => !Settings.Owner.ActiveInHierarchy));
            Run(FRAME * 3);
            Assert.False(App.Screens.QuitDialog.Owner.ActiveSelf);
            Assert.True(StartScreenShown);
            Assert.Null(Member("language"));
        }

        [Fact]
        public void The_mirror_settings_turn_the_camera_picture_and_what_photos_and_videos_hold()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            var camera = App.ArDriver.Camera;
            var cases = new[]
            {
                (mirror: true, saveUnmirrored: false, flipPicture: false, flipRecorded: false),
                (mirror: true, saveUnmirrored: true, flipPicture: false, flipRecorded: true),
                (mirror: false, saveUnmirrored: false, flipPicture: true, flipRecorded: false),
                (mirror: false, saveUnmirrored: true, flipPicture: true, flipRecorded: false),
            };
            foreach (var c in cases)
            {
                Services.SettingsStore.Set("mirror", c.mirror);
                Services.SettingsStore.Set("saveUnmirrored", c.saveUnmirrored);
                Step();
                Assert.Equal((c.flipPicture, c.flipRecorded), (camera.FlipPicture, camera.FlipRecorded));
            }
        }
    }
}
