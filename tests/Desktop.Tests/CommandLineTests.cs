using System;
using System.IO;

namespace Desktop.Tests
{
    /// <summary>The executable's answers before any window is opened.</summary>
    public sealed class CommandLineTests
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(30);

        [Fact]
        public void Unknown_option_stops_with_the_usage()
        {
            var r = MofeoProcess.Run(null, Path.GetTempPath(), TIMEOUT, null, "--frames", "3", "--fullscreen");
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("unknown option --fullscreen", r.Errors);
            Assert.Contains("usage: mofeo", r.Errors);
        }

        [Theory]
        [InlineData("", "no X display")]
        [InlineData(":239", "cannot open the X display :239")]
        public void Without_a_reachable_display_it_says_so_instead_of_crashing(string display, string message)
        {
            var r = MofeoProcess.Run(display, Path.GetTempPath(), TIMEOUT, null, "--demo", "--frames", "3");
            Assert.True(r.ExitCode == 1, r.ToString());
            Assert.Contains(message, r.Errors);
        }
    }
}
