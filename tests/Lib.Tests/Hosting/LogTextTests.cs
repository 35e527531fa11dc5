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
    }
}
