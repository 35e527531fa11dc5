using System.Collections.Generic;
using System.Linq;
using System.Text;
using Desktop.Text;
using Platform.UI;

namespace Desktop.Tests
{
    public sealed class TextLayoutTests
    {
        /// <summary>Every glyph is half an em wide; the baseline is 0.9 em below a cell's top.</summary>
        sealed class HalfEm : IGlyphMetrics
        {
            readonly IReadOnlyList<(string Text, float Size)> _runs;
            public HalfEm(IReadOnlyList<(string, float)> runs) { _runs = runs; }
            public float Advance(int run, int codepoint) => _runs[run].Size * 0.5f;
            public float CellAscent(int run) => 0.9f;
        }

        static TextLayout Lay(float width, float height, TextAlignment alignment, bool wrap, params (string, float)[] runs)
        {
            var layout = new TextLayout();
            layout.Layout(runs, width, height, alignment, wrap, new HalfEm(runs));
            return layout;
        }

        /// <summary>The text of each line (lines told apart by their baselines), gaps read back as spaces.</summary>
        static string[] Lines(TextLayout layout) =>
            layout.Glyphs.GroupBy(g => g.Y + g.Size * 0.9f)
                .OrderBy(l => l.Key)
                .Select(l =>
                {
                    var line = new StringBuilder();
                    PlacedGlyph? previous = null;
                    foreach (var g in l.OrderBy(g => g.X))
                    {
                        if (previous is PlacedGlyph p)
                            for (var x = p.X + p.Size * 0.5f; x < g.X - 0.01f; x += g.Size * 0.5f) line.Append(' ');
                        line.Append(char.ConvertFromUtf32(g.Codepoint));
                        previous = g;
                    }
                    return line.ToString();
                })
                .ToArray();

        [Theory]
        // 10 px glyphs in 100 px: ten to a line
        [InlineData("hello world", 100f, "hello|world")]
        [InlineData("one two three four", 100f, "one two|three four")]
        [InlineData("abcdefghijklmnop", 100f, "abcdefghij|klmnop")]          // one long word is broken
        [InlineData("a\nb\n\nc", 100f, "a|b|c")]                            // empty line kept (see height test)
        [InlineData("写真を撮る写真を撮る写真", 100f, "写真を撮る写真を撮る|写真")]   // CJK breaks anywhere
        [InlineData("hello world", 1000f, "hello world")]
        public void Lines_break_at_words_to_fit_the_width(string text, float width, string expected)
        {
            var layout = Lay(width, 200f, TextAlignment.TopLeft, true, (text, 20f));
            Assert.Equal(expected, string.Join("|", Lines(layout)));
        }

        [Fact]
        public void Without_word_wrap_only_newlines_break()
        {
            var layout = Lay(50f, 200f, TextAlignment.TopLeft, false, ("one two three\nfour", 20f));
            Assert.Equal(new[] { "one two three", "four" }, Lines(layout));
            Assert.Equal(130f, layout.Width);
        }

        [Fact]
        public void Spaces_at_a_break_take_no_room()
        {
            var layout = Lay(100f, 200f, TextAlignment.TopRight, true, ("hello   world", 20f));
            // Right-aligned: each line's last glyph ends at the right edge, trailing spaces not counted,
            // and the next line does not start with the spaces.
            Assert.Equal(new[] { "hello", "world" }, Lines(layout));
            foreach (var line in layout.Glyphs.GroupBy(g => g.Y))
            {
                Assert.Equal(100f, line.Max(g => g.X) + 10f, 3);
                Assert.Equal(50f, line.Min(g => g.X), 3);
            }
        }

        [Theory]
        [InlineData(TextAlignment.TopLeft, 0f, 0f)]
        [InlineData(TextAlignment.MiddleCenter, 20f, 38f)]
        [InlineData(TextAlignment.BottomRight, 40f, 76f)]
        [InlineData(TextAlignment.BottomCenter, 20f, 76f)]
        [InlineData(TextAlignment.MiddleLeft, 0f, 38f)]
        public void Block_is_aligned_in_the_rectangle(TextAlignment alignment, float left, float top)
        {
            // "abcdef" = 60 px wide in a 100 x 100 rectangle; one line of 20 px is 24 px tall.
            var layout = Lay(100f, 100f, alignment, true, ("abcdef", 20f));
            var first = layout.Glyphs[0];
            Assert.Equal(left, first.X, 3);
            // The cell top is the baseline (line top + 2 px of leading + 0.8 em) less 0.9 em.
            Assert.Equal(top + 2f + 16f - 18f, first.Y, 3);
            Assert.Equal(24f, layout.Height, 3);
        }

        [Fact]
        public void Runs_of_different_sizes_share_a_baseline_and_the_line_takes_the_largest()
        {
            var layout = Lay(1000f, 200f, TextAlignment.TopLeft, true, ("Big", 40f), ("small", 20f));
            var big = layout.Glyphs.First(g => g.Codepoint == 'B');
            var small = layout.Glyphs.First(g => g.Codepoint == 's');
            Assert.Equal(big.Y + 40f * 0.9f, small.Y + 20f * 0.9f, 3);
            Assert.Equal(40f * TextLayout.LINE_HEIGHT, layout.Height, 3);
            Assert.Equal(3 * 20f, small.X, 3);  // after three glyphs of the big run
            Assert.Equal(1, small.Run);
        }

        [Fact]
        public void Empty_lines_and_a_trailing_newline_keep_their_height()
        {
            var two = Lay(100f, 200f, TextAlignment.TopLeft, true, ("a\nb", 20f));
            var withGap = Lay(100f, 200f, TextAlignment.TopLeft, true, ("a\n\nb", 20f));
            var trailing = Lay(100f, 200f, TextAlignment.TopLeft, true, ("a\nb\n", 20f));
            Assert.Equal(2 * 24f, two.Height, 3);
            Assert.Equal(3 * 24f, withGap.Height, 3);
            Assert.Equal(3 * 24f, trailing.Height, 3);
        }

        [Fact]
        public void Nothing_to_lay_out_gives_no_glyphs()
        {
            var layout = Lay(100f, 100f, TextAlignment.MiddleCenter, true, ("", 20f), (null, 20f));
            Assert.Empty(layout.Glyphs);
            Assert.Equal(0, layout.LineCount);
        }
    }
}
