using System;
using System.IO;
using Utils;

namespace App.Tests.Config
{
    public class SelfTimerSettingTests : IDisposable
    {
        readonly string _folder = Path.Combine(Path.GetTempPath(), "mofeo-selftimer-" + Guid.NewGuid().ToString("N"));

        public SelfTimerSettingTests() => Directory.CreateDirectory(_folder);

        string SettingsPath => Path.Combine(_folder, SettingsLoader.FILE_NAME);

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
            Assert.Equal(expected, SelfTimerSetting.Load(_folder));
        }

        [Fact]
        public void A_save_changes_its_member_and_keeps_the_others_and_the_settings_still_load()
        {
            File.WriteAllText(SettingsPath, "{ \"camera\": \"/dev/video2\", \"collectorMirrors\": [\"a\", \"b\"], \"unknownToUs\": 1 }");

            Assert.True(SelfTimerSetting.Save(_folder, 10, out var problem), problem);

            Assert.Equal(10, SelfTimerSetting.Load(_folder));
            var problems = new System.Collections.Generic.List<string>();
            var settings = SettingsLoader.Load(_folder, null, Array.Empty<string>(), problems);
            Assert.Empty(problems);
            Assert.Equal("/dev/video2", settings.Camera);
            Assert.Equal(new[] { "a", "b" }, settings.CollectorMirrors);
            Assert.Contains("\"unknownToUs\": 1", File.ReadAllText(SettingsPath));
        }

        [Fact]
        public void A_settings_file_that_does_not_read_is_left_as_it_is()
        {
            File.WriteAllText(SettingsPath, "{ \"camera\": ");

            Assert.False(SelfTimerSetting.Save(_folder, 3, out var problem));

            Assert.Contains(SettingsLoader.FILE_NAME, problem);
            Assert.Equal("{ \"camera\": ", File.ReadAllText(SettingsPath));
        }

        [Fact]
        public void Without_a_settings_file_a_save_makes_one()
        {
            Assert.True(SelfTimerSetting.Save(_folder, 3, out _));
            Assert.Equal(3, SelfTimerSetting.Load(_folder));
        }

        public void Dispose()
        {
            try { Directory.Delete(_folder, true); } catch (IOException) { }
        }
    }
}
