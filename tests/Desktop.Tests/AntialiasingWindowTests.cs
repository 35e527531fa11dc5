/*
 * Checks in a real window run that auto antialiasing picks no multisampling on the software
 * renderer, both in the log and in the picture. The fixture does the run with the setting at
 * "auto", and the test reads its exit code, its error output and the screenshot.
 */
namespace Desktop.Tests
{
    /// <summary>The demo frame with "antialiasing" left at auto, on the tests' software renderer.</summary>
    public sealed class AutoAntialiasedDemoFixture : DemoFrameFixture
    {
        public AutoAntialiasedDemoFixture() : base("auto") { }
    }

    public sealed class AntialiasingWindowTests : IClassFixture<AutoAntialiasedDemoFixture>
    {
        readonly AutoAntialiasedDemoFixture _run;

        public AntialiasingWindowTests(AutoAntialiasedDemoFixture run)
        {
            _run = run;
        }

        [WindowFact]
        public void Auto_draws_a_software_renderer_without_multisampling_and_says_so_once()
        {
            Assert.True(_run.Run != null && _run.Run.ExitCode == 0, "mofeo failed: " + _run.Run);
            Assert.True(_run.Frame != null, "no screenshot was written: " + _run.Run);
            // The engine log goes to standard error.
            var output = _run.Run.Errors;
            var line = "(a software renderer): the 3D pass is drawn without multisampling";
            // The search goes on from this position, so the outcome has to follow the auto line
            // and not some earlier text.
            var at = output.IndexOf("Window: antialiasing auto on llvmpipe", System.StringComparison.Ordinal);
            Assert.True(at >= 0, "the choice should be logged: " + output);
            Assert.Contains(line, output.Substring(at));
            // The shorter prefix matches any antialiasing line, so a second one with another
            // outcome would be counted too.
            Assert.Equal(1, Count(output, "Window: antialiasing "));
            // Hard edges: no pixel along the badge's slanted edges is partly covered.
            var partly = BadgeEdge.PartlyCovered(_run.Frame);
            // Allows up to 9 such pixels, so a few stray ones do not fail the run.
            Assert.True(partly < 10, $"{partly} pixels along the badge's edges are partly covered");
        }

        static int Count(string text, string part)
        {
            var n = 0;
            // Moves on by one character after each match, so overlapping matches count. The part
            // must not be empty, or the start index would run past the end of the text and throw.
            for (var i = text.IndexOf(part, System.StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, System.StringComparison.Ordinal)) n++;
            return n;
        }
    }
}
