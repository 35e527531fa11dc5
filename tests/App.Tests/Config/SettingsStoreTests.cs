using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Text.Json.Nodes;
using Platform.Hosting;
using Platform.Testing;
using Utils;

namespace App.Tests.Config
{
    /// <summary>A change made in the app lands in "settings.json" at once, and only that member changes there.</summary>
    public class SettingsStoreTests : IDisposable
    {
        readonly TempFolder _temp = new TempFolder();


        public void Dispose()
        {
            _temp.Dispose();
        }

        string FilePath => Path.Combine(_temp.Path, SettingsLoader.FILE_NAME);

        JsonObject File() => (JsonObject)JsonNode.Parse(System.IO.File.ReadAllText(FilePath));

        AppSettings Load(params string[] sets) => SettingsLoader.Load(_temp.Path, new Hashtable(), sets, new List<string>());

        public static IEnumerable<object[]> Changes => new[]
        {
            new object[] { "camera", "/dev/video2" },
            new object[] { "mirror", false },
            new object[] { "saveUnmirrored", true },
            new object[] { "microphone", "USB Audio Device Mono" },
            new object[] { "language", "DE" },
            new object[] { "virtualCamera", true },
            new object[] { "collectorUrl", "https://kesh.example.com" },
            new object[] { "gameStateUrl", "https://state.example.com" },
            new object[] { "background", "blur" },
            new object[] { "backgroundBlur", 0.8 },
            new object[] { "backgroundPicture", "/home/someone/Pictures/beach.jpg" },
            new object[] { "backgroundColour", "#FF00FF" },
            new object[] { "smoothing", 0.65 },
        };

        [Theory]
        [MemberData(nameof(Changes))]
        public void A_change_is_written_at_once_and_read_back_at_the_next_start_with_the_rest_of_the_file_kept(string name, object value)
        {
            System.IO.File.WriteAllText(FilePath, "{\n  // the user's own note\n  \"loopbackPort\": 5000,\n  \"shareCommand\": \"gimp\",\n  \"futureSetting\": [1, 2]\n}");
            var store = new SettingsStore(Load(), _temp.Path);

            Assert.True(store.Set(name, value));

            var file = File();
            Assert.Equal(value.ToString(), file[name].ToString(), ignoreCase: true);
            Assert.Equal(5000, (int)file["loopbackPort"]);
            Assert.Equal("gimp", (string)file["shareCommand"]);
            Assert.Equal("[1,2]", file["futureSetting"].ToJsonString());
            var again = new SettingsStore(Load(), _temp.Path).Settings;
            var property = typeof(AppSettings).GetProperty(char.ToUpperInvariant(name[0]) + name.Substring(1));
            Assert.Equal(value, property.GetValue(again));
        }

        [Fact]
        public void Values_from_the_command_line_hold_for_the_run_but_are_not_written_into_the_file()
        {
            SettingsLoader.WriteTemplateIfMissing(_temp.Path);
            var store = new SettingsStore(Load("collectorUrl=https://once.example.com", "camera=synthetic"), _temp.Path);

            store.Set("mirror", false);

            Assert.Equal("https://once.example.com", store.Settings.CollectorUrl);
            Assert.Equal("", (string)File()["collectorUrl"]);
            Assert.Equal("auto", (string)File()["camera"]);
            Assert.False((bool)File()["mirror"]);
        }

        [Fact]
        public void An_unreadable_file_is_kept_aside_and_a_new_one_holds_the_change()
        {
            System.IO.File.WriteAllText(FilePath, "{ \"camera\": ");
            var log = new EngineLog();
            var lines = new List<string>();
            log.AddSink(e => lines.Add(e.Text));
            var store = new SettingsStore(new AppSettings(), _temp.Path, log);

            Assert.True(store.Set("language", "FR"));

            Assert.Equal("{ \"camera\": ", System.IO.File.ReadAllText(FilePath + SettingsStore.UNREADABLE_SUFFIX));
            Assert.Equal("FR", (string)File()["language"]);
            Assert.Equal("auto", (string)File()["camera"]);
            Assert.Contains(lines, l => l.Contains("settings.json.unreadable"));
        }

        [Fact]
        public void A_secret_set_in_the_app_is_written_but_never_logged()
        {
            var log = new EngineLog();
            var lines = new List<string>();
            log.AddSink(e => lines.Add(e.Text));
            var store = new SettingsStore(new AppSettings(), _temp.Path, log);

            store.Set("attributionDevKey", "Kq7ZxW2pL9sT4vB8nM3cR1");

            Assert.Equal("Kq7ZxW2pL9sT4vB8nM3cR1", (string)File()["attributionDevKey"]);
            Assert.NotEmpty(lines);
            Assert.DoesNotContain(lines, l => l.Contains("Kq7ZxW2pL9sT4vB8nM3cR1"));
        }

        [Theory]
        [InlineData("off", false)]
        [InlineData("false", false)]
        [InlineData("0", false)]
        [InlineData("on", true)]
        [InlineData("YES", true)]
        public void A_switch_setting_takes_yes_and_no_words_from_the_command_line(string text, bool expected)
        {
            var problems = new List<string>();
            var settings = SettingsLoader.Load(_temp.Path, new Hashtable(), new[] { "virtualCamera=" + text, "mirror=" + text }, problems);

            Assert.Empty(problems);
            Assert.Equal(expected, settings.VirtualCamera);
            Assert.Equal(expected, settings.Mirror);
        }

        [Fact]
        public void A_switch_setting_that_is_no_yes_or_no_is_a_problem_and_keeps_its_default()
        {
            var problems = new List<string>();
            var settings = SettingsLoader.Load(_temp.Path, new Hashtable(), new[] { "mirror=sideways" }, problems);

            Assert.True(settings.Mirror);
            Assert.Equal(new[] { "Setting \"mirror\" from the command line is not valid; the earlier value is kept." }, problems);
        }
    }
}
