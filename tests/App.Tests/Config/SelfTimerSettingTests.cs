using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using Platform.Hosting;
using Platform.Testing;
using UI.Start;
using Utils;

namespace App.Tests.Config
{
    /// <summary>The self-timer's "selfTimer" member of "settings.json", read at start and written by the settings store.</summary>
    public class SelfTimerSettingTests : IDisposable
    {
        readonly TempFolder _temp = new TempFolder();
        readonly List<string> _logged = new List<string>();


        string SettingsPath => Path.Combine(_temp.Path, SettingsLoader.FILE_NAME);

        AppSettings Load() => SettingsLoader.Load(_temp.Path, new Hashtable(), Array.Empty<string>(), new List<string>());

        // The timer as a start reads it from the folder's file.
        SelfTimer Started()
        {
            var log = new EngineLog();
            log.AddSink(e => _logged.Add(e.Text));
            return new SelfTimer(new SettingsStore(Load(), _temp.Path, log));
        }

        [Theory]
        [InlineData(null, 0)]
        [InlineData("{ \"selfTimer\": 3 }", 3)]
        [InlineData("{ \"selfTimer\": 10, // ten\n }", 10)]
        [InlineData("{ \"selfTimer\": 5 }", 0)]
        [InlineData("{ \"selfTimer\": \"3\" }", 0)]
        [InlineData("{ \"selfTimer\": 3.5 }", 0)]
        [InlineData("[3]", 0)]
        [InlineData("{ broken", 0)]
        public void Only_a_stored_choice_of_0_3_or_10_is_taken(string file, int expected)
        {
            if (file != null) File.WriteAllText(SettingsPath, file);
            Assert.Equal(expected, Started().Seconds);
        }

        [Fact]
        public void A_save_changes_its_member_and_keeps_the_others_and_the_settings_still_load()
        {
            File.WriteAllText(SettingsPath, "{ \"camera\": \"/dev/video2\", \"collectorMirrors\": [\"a\", \"b\"], \"unknownToUs\": 1 }");

            var timer = Started();
            timer.Cycle();
            Assert.Equal(10, timer.Cycle());

            Assert.Equal(10, Started().Seconds);
            var problems = new List<string>();
            var settings = SettingsLoader.Load(_temp.Path, null, Array.Empty<string>(), problems);
            Assert.Empty(problems);
            Assert.Equal("/dev/video2", settings.Camera);
            Assert.Equal(new[] { "a", "b" }, settings.CollectorMirrors);
            Assert.Contains("\"unknownToUs\": 1", File.ReadAllText(SettingsPath));
        }

        [Fact]
        public void A_settings_file_that_does_not_read_is_kept_aside_and_a_new_one_holds_the_choice()
        {
            File.WriteAllText(SettingsPath, "{ \"camera\": ");

            Assert.Equal(3, Started().Cycle());

            Assert.Equal("{ \"camera\": ", File.ReadAllText(SettingsPath + SettingsStore.UNREADABLE_SUFFIX));
            Assert.Contains(_logged, l => l.Contains(SettingsLoader.FILE_NAME + SettingsStore.UNREADABLE_SUFFIX));
            Assert.Equal(3, Started().Seconds);
            Assert.Equal("auto", Load().Camera);
        }

        [Fact]
        public void Without_a_settings_file_a_save_makes_one()
        {
            Started().Cycle();
            Assert.True(File.Exists(SettingsPath));
            Assert.Equal(3, Started().Seconds);
        }

        public void Dispose()
        {
            _temp.Dispose();
        }
    }
}
