using Lib.Hosting;

namespace Lib.Tests.Hosting
{
    public class LogTextTests
    {
        [Theory]
        [InlineData(null, "")]
        [InlineData("", "")]
        [InlineData("fb:12345 фб:ü€ \\n \"quoted\" #os#", "fb:12345 фб:ü€ \\n \"quoted\" #os#")]
        [InlineData("a\nb\rc\td", "a\\nb\\rc\\td")]
        [InlineData("\u001b[2J\u0000\u007f", "\\u001b[2J\\u0000\\u007f")]
        [InlineData("a\u0085b\u2028c\u2029d", "a\\u0085b\\u2028c\\u2029d")]
        [InlineData("\ud83d\ude00", "\ud83d\ude00")]
        public void Control_characters_and_line_separators_are_written_as_escapes(string value, string logged)
        {
            Assert.Equal(logged, LogText.Escape(value));
            Assert.Equal(logged != (value ?? ""), LogText.HoldsControlCharacters(value));
        }

        public static TheoryData<string, string> LongValues()
        {
            var max = LogText.MAX_CHARS;
            return new TheoryData<string, string>
            {
                { new string('a', max), new string('a', max) },
                { new string('a', max + 1), new string('a', max) + "… (" + (max + 1) + " characters in all)" },
                // Escapes count as what they take in the line.
                { new string('\n', max), string.Concat(System.Linq.Enumerable.Repeat("\\n", max / 2)) + "… (" + max + " characters in all)" },
                // A character written as two halves is kept whole or left out whole.
                { new string('a', max - 1) + "\ud83d\ude00b", new string('a', max - 1) + "… (" + (max + 2) + " characters in all)" },
            };
        }

        [Theory]
        [MemberData(nameof(LongValues))]
        public void A_value_longer_than_a_log_line_takes_is_cut_with_its_full_length_noted(string value, string logged)
        {
            Assert.Equal(logged, LogText.Escape(value));
        }

        [Fact]
        public void A_value_of_megabytes_takes_a_few_kilobytes()
        {
            var logged = LogText.Escape(new string('x', 50_000_000));
            Assert.True(logged.Length < LogText.MAX_CHARS + 64, logged.Length + " characters");
            Assert.EndsWith("… (50000000 characters in all)", logged);
        }
    }
}
