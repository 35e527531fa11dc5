using System.Collections.Generic;
using Platform.Services;

namespace Platform.Tests.Services
{
    public class FormEncodingTests
    {
        [Theory]
        [InlineData("a&b", "a%26b")]
        [InlineData("k=v", "k%3Dv")]
        [InlineData("two words", "two+words")]
        [InlineData("plus+sign", "plus%2Bsign")]
        [InlineData("100%", "100%25")]
        [InlineData("é", "%C3%A9")]
        [InlineData("日本", "%E6%97%A5%E6%9C%AC")]
        [InlineData("😀", "%F0%9F%98%80")]
        [InlineData("Az09*-._", "Az09*-._")]
        [InlineData("a/b?c#d~", "a%2Fb%3Fc%23d%7E")]
        [InlineData("line\nbreak", "line%0Abreak")]
        public void A_value_is_escaped_byte_by_byte_in_utf8(string value, string expected)
        {
            Assert.Equal(expected, FormEncoding.Escape(value));
        }

        [Fact]
        public void Fields_are_joined_in_order_with_escaped_names()
        {
            var fields = new List<KeyValuePair<string, string>>
            {
                new KeyValuePair<string, string>("z key", "1"),
                new KeyValuePair<string, string>("a&", "x=y"),
                new KeyValuePair<string, string>("none", null),
            };

            Assert.Equal("z+key=1&a%26=x%3Dy&none=", FormEncoding.Encode(fields));
        }
    }
}
