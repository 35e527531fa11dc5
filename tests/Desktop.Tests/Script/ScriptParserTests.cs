using Desktop.Script;

namespace Desktop.Tests.Script
{
    public class ScriptParserTests
    {
        [Theory]
        [InlineData("wait 1.5", ScriptVerb.Wait, null, 1.5f, 0, 0, 0, 0)]
        [InlineData("wait 0", ScriptVerb.Wait, null, 0f, 0, 0, 0, 0)]
        [InlineData("wait-for StartScreen", ScriptVerb.WaitFor, "StartScreen", ScriptParser.DEFAULT_WAIT_FOR_TIMEOUT, 0, 0, 0, 0)]
        [InlineData("  wait-for   PhotoScreen 3   # after the tap", ScriptVerb.WaitFor, "PhotoScreen", 3f, 0, 0, 0, 0)]
        [InlineData("tap \"MaskButton 0\"", ScriptVerb.TapElement, "MaskButton 0", 0f, 0, 0, 0, 0)]
        [InlineData("tap \"a # b\" # the quote keeps the hash", ScriptVerb.TapElement, "a # b", 0f, 0, 0, 0, 0)]
        [InlineData("tap 270 -12.5", ScriptVerb.TapPoint, null, 0f, 270, -12.5f, 0, 0)]
        [InlineData("hold Record 0.6", ScriptVerb.Hold, "Record", 0.6f, 0, 0, 0, 0)]
        [InlineData("drag 400 800 100 810 0.5", ScriptVerb.Drag, null, 0.5f, 400, 800, 100, 810)]
        [InlineData("key back", ScriptVerb.KeyBack, null, 0f, 0, 0, 0, 0)]
        [InlineData("key space", ScriptVerb.Key, "space", 0f, 0, 0, 0, 0)]
        [InlineData("key f1", ScriptVerb.Key, "f1", 0f, 0, 0, 0, 0)]
        [InlineData("link mofeo://open?mask=3", ScriptVerb.Link, "mofeo://open?mask=3", 0f, 0, 0, 0, 0)]
        [InlineData("focus lost", ScriptVerb.FocusLost, null, 0f, 0, 0, 0, 0)]
        [InlineData("focus back", ScriptVerb.FocusBack, null, 0f, 0, 0, 0, 0)]
        [InlineData("screenshot \"shots/first one.png\"", ScriptVerb.Screenshot, "shots/first one.png", 0f, 0, 0, 0, 0)]
        [InlineData("restart", ScriptVerb.Restart, null, 0f, 0, 0, 0, 0)]
        [InlineData("quit", ScriptVerb.Quit, null, 0f, 0, 0, 0, 0)]
        public void A_good_line_gives_its_action_and_arguments(string line, ScriptVerb verb, string text, float seconds, float x1, float y1, float x2, float y2)
        {
            var a = ScriptParser.ParseLine(7, line);

            Assert.Equal(verb, a.Verb);
            Assert.Equal(7, a.Line);
            Assert.Equal(text, a.Text);
            Assert.Equal(seconds, a.Seconds);
            Assert.Equal((x1, y1, x2, y2), (a.X1, a.Y1, a.X2, a.Y2));
        }

        [Theory]
        [InlineData("jump 3", "unknown action \"jump\"")]
        [InlineData("Wait 1", "unknown action \"Wait\"")]
        [InlineData("wait", "wait SECONDS")]
        [InlineData("wait soon", "not \"soon\"")]
        [InlineData("wait -1", "not \"-1\"")]
        [InlineData("wait NaN", "not \"NaN\"")]
        [InlineData("wait 1 2", "wait SECONDS")]
        [InlineData("wait-for", "wait-for NAME [TIMEOUT]")]
        [InlineData("wait-for StartScreen 0", "positive")]
        [InlineData("wait-for MaskButton 0 5", "wait-for NAME [TIMEOUT]")]
        [InlineData("tap", "tap NAME")]
        [InlineData("tap 10 ten", "pixel coordinate, not \"ten\"")]
        [InlineData("tap \"MaskButton 0", "unterminated quote")]
        [InlineData("tap Mask\"Button\"", "a quote must start a word")]
        [InlineData("tap \"\"", "empty name")]
        [InlineData("hold Record", "hold NAME SECONDS")]
        [InlineData("hold Record 0", "positive")]
        [InlineData("drag 1 2 3 4", "drag X1 Y1 X2 Y2 SECONDS")]
        [InlineData("key home", "unknown key \"home\"")]
        [InlineData("link", "link URL")]
        [InlineData("focus away", "focus away")]
        [InlineData("screenshot", "screenshot FILE")]
        [InlineData("restart now", "\"restart\"")]
        [InlineData("quit 0", "\"quit\"")]
        public void A_bad_line_is_reported_with_its_line_number(string bad, string message)
        {
            var text = "wait-for StartScreen\n# a comment\n\n" + bad + "\nquit\n";

            var e = Assert.Throws<ScriptSyntaxException>(() => ScriptParser.Parse(text));

            Assert.Equal(4, e.Line);
            Assert.StartsWith("line 4: ", e.Message);
            Assert.Contains(message, e.Message);
        }

        [Fact]
        public void Comments_and_blank_lines_hold_no_action_but_keep_the_numbering()
        {
            var actions = ScriptParser.Parse("# start\r\nwait-for StartScreen\r\n   \r\n  # tap it\ntap Go   # the button\n");

            Assert.Equal(new[] { 2, 5 }, new[] { actions[0].Line, actions[1].Line });
            Assert.Equal("tap Go", actions[1].Source);
            Assert.Null(ScriptParser.ParseLine(1, "   # only a comment"));
        }
    }
}
