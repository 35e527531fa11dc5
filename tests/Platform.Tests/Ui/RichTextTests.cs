/*
 * Checks how marked-up text becomes plain text and a list of runs with their own style, size and
 * colour. The parser tests call RichTextParser.Parse with a base size of 10 and the shared Sheet,
 * and inspect the list it fills. The others go through UiText, whose Runs and PlainText must
 * follow its text and style sheet without a frame being run.
 */
using System;
using System.Collections.Generic;
using Platform.Render;
using Platform.UI;

namespace Platform.Tests.Ui
{
    public class RichTextTests
    {
        static readonly TextStyleSheet Sheet = new TextStyleSheet()
            .Register(new TextStyle("Title") { SizeScale = 1.5f, Bold = true })
            .Register(new TextStyle("ST2") { SizeScale = 2f, UpperCase = true, Color = new Color(1, 0, 0) });

        /// <summary>
        /// Writes a run as style, size, flags and text, with - for no style. Colour is left out, so
        /// a wrong colour does not show up here.
        /// </summary>
        static string Describe(IReadOnlyList<TextRun> runs)
        {
            var parts = new List<string>();
            foreach (var r in runs)
                parts.Add((r.StyleName ?? "-") + "|" + r.FontSize + (r.Bold ? "|b" : "") + (r.Italic ? "|i" : "") + "|" + r.Text);
            return string.Join(" / ", parts);
        }

        /// <summary>
        /// Sizes multiply through nesting: ST2 inside Title gives 10 x 1.5 x 2 = 30 and keeps
        /// Title's bold. A dropped tag does not split the run around it, while a &lt; that opens no
        /// complete tag stays as text.
        /// </summary>
        [Theory]
        [InlineData("plain", "plain", "-|10|plain")]
        [InlineData("<style=\"Title\">Hello</style> world", "Hello world", "Title|15|b|Hello / -|10| world")]
        [InlineData("<style=Title>A</style>", "A", "Title|15|b|A")]
        [InlineData("<style=\"ST2\">go</style>", "GO", "ST2|20|GO")]
        [InlineData("<style=\"Title\">a<style=\"ST2\">b</style>c</style>", "aBc", "Title|15|b|a / ST2|30|b|B / Title|15|b|c")]
        [InlineData("<style=\"Nope\">x</style>y", "xy", "-|10|xy")]
        [InlineData("a<b>b</b><i>c</i>", "abc", "-|10|a / -|10|b|b / -|10|i|c")]
        [InlineData("x<sprite=3>y<unknown attr=\"1\">z</unknown>", "xyz", "-|10|xyz")]
        [InlineData("1 < 2 and 3>2", "1 < 2 and 3>2", "-|10|1 < 2 and 3>2")]
        [InlineData("<<b>x</b>", "<x", "-|10|< / -|10|b|x")]
        [InlineData("broken <style=\"Title\"", "broken <style=\"Title\"", "-|10|broken <style=\"Title\"")]
        [InlineData("</style></b>end", "end", "-|10|end")]
        [InlineData("one<br>two", "one\ntwo", "-|10|one\ntwo")]
        [InlineData("", "", "")]
        public void Tags_become_runs_and_unknown_tags_vanish(string text, string plain, string runs)
        {
            var list = new List<TextRun>();

            var result = RichTextParser.Parse(text, Sheet, 10, Color.White, null, list);

            Assert.Equal(plain, result);
            Assert.Equal(runs, Describe(list));
        }

        [Fact]
        public void Colour_tags_and_style_colours_nest()
        {
            var list = new List<TextRun>();
            // r lies in ST2, whose colour is red, yet green is expected: the enclosing colour tag
            // wins over the style. Once the tags are closed, w has the white passed in.
            RichTextParser.Parse("<color=#00FF00>g<style=\"ST2\">r</style><color=\"#0000FF\">b</color></color>w", Sheet, 10, Color.White, null, list);

            Assert.Equal(new[] { new Color(0, 1, 0), new Color(0, 1, 0), new Color(0, 0, 1), Color.White },
                new[] { list[0].Color, list[1].Color, list[2].Color, list[3].Color });
        }

        [Fact]
        public void A_text_element_parses_again_after_its_text_or_its_style_sheet_changed()
        {
            var sheet = new TextStyleSheet();
            var text = new UiText { Styles = sheet, FontSize = 20, Text = "<style=\"Big\">x</style>" };
            // By this read the text has been parsed with Big unknown; registering the style must
            // make the next read parse again, giving 20 x 3 = 60.
            Assert.Null(text.Runs[0].StyleName);

            sheet.Register(new TextStyle("Big") { SizeScale = 3 });
            Assert.Equal(60f, text.Runs[0].FontSize);

            text.Text = "<style=\"Big\">y</style>z";
            Assert.Equal("yz", text.PlainText);
            Assert.Equal(2, text.Runs.Count);
        }

        [Fact]
        public void The_default_sheet_has_a_bold_larger_title()
        {
            // No sheet is assigned, so the factor of 1.5 from 40 to 60 comes from the default one.
            var text = new UiText { FontSize = 40, Text = "<style=\"Title\">Hi</style>" };

            Assert.True(text.Runs[0].Bold);
            Assert.Equal(60f, text.Runs[0].FontSize);
        }
    }
}
