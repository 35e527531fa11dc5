using Desktop.Text;

namespace Desktop.Tests
{
    public sealed class CodepointSetTests
    {
        [Fact]
        public void Printable_ascii_is_there_from_the_start_and_never_grows_the_set()
        {
            var set = new CodepointSet();
            var before = set.Count;
            Assert.False(set.AddText("Hello, world! 0123 ~"));
            Assert.Equal(before, set.Count);
            Assert.True(set.Contains('A'));
        }

        [Theory]
        [InlineData("Привет", 6)]          // Cyrillic
        [InlineData("写真を撮る", 5)]       // CJK and kana
        [InlineData("Ёжик ёжик", 5)]       // repeats count once: Ё ж и к ё
        public void New_scripts_grow_the_set_once(string text, int expectedNew)
        {
            var set = new CodepointSet();
            var before = set.Count;
            Assert.True(set.AddText(text));
            Assert.False(set.AddText(text));
            Assert.Equal(expectedNew, set.Count - before);
        }

        [Fact]
        public void A_surrogate_pair_is_one_codepoint_and_a_lone_half_is_the_replacement_character()
        {
            var set = new CodepointSet();
            var before = set.Count;
            set.AddText("\U0001F600");
            Assert.True(set.Contains(0x1F600));
            Assert.Equal(before + 1, set.Count);

            set.AddText("a\uD800b");
            Assert.True(set.Contains(CodepointSet.REPLACEMENT));
            Assert.False(set.Contains(0xD800));
        }

        [Fact]
        public void Control_characters_are_left_out()
        {
            var set = new CodepointSet();
            Assert.False(set.AddText("a\nb\tc\r"));
            Assert.False(set.Contains('\n'));
        }

        [Fact]
        public void Sorted_array_follows_growth()
        {
            var set = new CodepointSet();
            var first = set.ToSortedArray();
            Assert.Same(first, set.ToSortedArray());
            set.AddText("я中");
            var grown = set.ToSortedArray();
            Assert.NotSame(first, grown);
            Assert.Equal(set.Count, grown.Length);
            for (var i = 1; i < grown.Length; i++) Assert.True(grown[i - 1] < grown[i]);
            Assert.Equal(0x4E2D, grown[^1]);
        }
    }
}
