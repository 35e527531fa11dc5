using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Platform.Testing;
using Utils;

namespace App.Tests.Config
{
    public class SettingsLoaderTests : IDisposable
    {
        const string KEY = "Kq7ZxW2pL9sT4vB8nM3cR1";

        readonly TempFolder _temp = new TempFolder();

        public void Dispose()
        {
            _temp.Dispose();
        }

        AppSettings Load(List<string> problems, params string[] sets) => SettingsLoader.Load(_temp.Path, new Hashtable(), sets, problems);

        [Theory]
        [InlineData("attributionDevKey " + KEY, "Setting \"attributionDevKey\" on the command line has no \"=\" and is ignored; write --set attributionDevKey=value.")]
        [InlineData("attributionDevKey\t" + KEY, "Setting \"attributionDevKey\" on the command line has no \"=\" and is ignored; write --set attributionDevKey=value.")]
        [InlineData(KEY, "Unknown setting on the command line: a --set without \"=\" (its text is not shown); write --set name=value.")]
        [InlineData("attributionDevKey:" + KEY, "Unknown setting on the command line: a --set without \"=\" (its text is not shown); write --set name=value.")]
        [InlineData("attribution DevKey " + KEY + "=x", "Unknown setting on the command line (its name is not shown: it is not a setting name).")]
        [InlineData("attributionDevKey " + KEY + "=x", "Unknown setting on the command line (its name is not shown: it is not a setting name).")]
        [InlineData("colectorUrl=" + KEY, "Unknown setting \"colectorUrl\" on the command line.")]
        public void A_set_that_is_not_name_equals_value_never_shows_its_value(string set, string problem)
        {
            var problems = new List<string>();

            var settings = Load(problems, set);

            Assert.Equal(new[] { problem }, problems);
            Assert.Equal("", settings.AttributionDevKey);
        }

        [Fact]
        public void Name_equals_value_still_sets_a_secret_without_a_problem()
        {
            var problems = new List<string>();

            var settings = Load(problems, "attributionDevKey=" + KEY, "camera");

            Assert.Empty(problems);
            Assert.Equal(KEY, settings.AttributionDevKey);
            Assert.Equal("", settings.Camera);
        }

        [Theory]
        [InlineData("on", true, 0)]
        [InlineData("Yes", true, 0)]
        [InlineData("true", true, 0)]
        [InlineData("0", false, 0)]
        [InlineData("off", false, 0)]
        [InlineData("maybe", false, 1)]
        public void The_virtual_camera_switch_takes_yes_and_no_words_and_keeps_its_value_for_anything_else(string text, bool on, int problemCount)
        {
            var problems = new List<string>();

            var settings = Load(problems, "virtualCamera=" + text, "virtualCameraDevice=/dev/video7");

            Assert.Equal((on, "/dev/video7", problemCount), (settings.VirtualCamera, settings.VirtualCameraDevice, problems.Count));
            Assert.False(new AppSettings().VirtualCamera);
            Assert.Equal("", new AppSettings().VirtualCameraDevice);
        }

        [Fact]
        public void The_settings_description_keeps_each_setting_on_its_line()
        {
            var settings = new AppSettings
            {
                CollectorUrl = "https://a.test\nattributionDevKey = forged",
                CollectorMirrors = new List<string> { "m1\r\n", "m2\u001b[2J" },
                Camera = "clip\u2028.mp4",
            };

            var lines = SettingsLoader.Describe(settings).TrimEnd('\n').Split('\n');

            Assert.Equal(typeof(AppSettings).GetProperties().Length, lines.Length);
            Assert.Contains("collectorUrl = https://a.test\\nattributionDevKey = forged", lines);
            Assert.Contains("collectorMirrors = [m1\\r\\n, m2\\u001b[2J]", lines);
            Assert.Contains("camera = clip\\u2028.mp4", lines);
            Assert.Single(lines, l => l.StartsWith("attributionDevKey = ", StringComparison.Ordinal));
        }
    }
}
