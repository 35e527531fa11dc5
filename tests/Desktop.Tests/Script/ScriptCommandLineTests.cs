using System;
using System.IO;
using Platform.Testing;

namespace Desktop.Tests.Script
{
    /// <summary>--script on the command line: read before any window opens.</summary>
    public sealed class ScriptCommandLineTests
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(30);

        [Theory]
        [InlineData("--script", "walk.txt")]
        [InlineData("--script=walk.txt")]
        public void The_script_option_takes_a_file(params string[] args)
        {
            Assert.Equal("walk.txt", DesktopOptions.Parse(args).Script);
        }

        [Theory]
        [InlineData("--script needs a value", "--script")]
        [InlineData("--script needs a file name", "--script=")]
        public void The_script_option_needs_a_file_name(string message, params string[] args)
        {
            var e = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));
            Assert.Equal(message, e.Message);
        }

        [Theory]
        [InlineData("wait-for StartScreen\n\ntap \"MaskButton 0\ntap Go\n", "line 3: unterminated quote")]
        [InlineData(null, "script missing.txt: ")]
        public void A_bad_or_missing_script_stops_with_code_2_before_the_window_opens(string script, string message)
        {
            using var folder = new TempFolder();
            var name = script == null ? "missing.txt" : "bad.txt";
            if (script != null) File.WriteAllText(folder.File(name), script);

            // No display: reaching the window would fail with code 1 instead.
            var r = MofeoProcess.Run(null, folder.Path, TIMEOUT, null, "--script", name);

            Assert.True(r.ExitCode == 2, r.ToString());
            Assert.Contains(message, r.Errors);
        }
    }
}
