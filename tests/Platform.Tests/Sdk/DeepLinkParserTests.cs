using System.Linq;
using Platform.Sdk;

namespace Platform.Tests.Sdk
{
    public class DeepLinkParserTests
    {
        // Expected maps as "key=value" pairs in link order.
        public static TheoryData<string, string, string[], string[]> ReadableLinks => new TheoryData<string, string, string[], string[]>
        {
            { "mofeo://open", "open", new string[0], new string[0] },
            { "mofeo://open?zendarId=fb:123&$source=game", "open", new[] { "zendarId=fb:123" }, new[] { "$source=game" } },
            { "mofeo://open?b=2&zendarId=7&$x=y&a=1&$a=b", "open", new[] { "b=2", "zendarId=7", "a=1" }, new[] { "$x=y", "$a=b" } },
            { "mofeo://open?zendarId=a%26b%23c%3Dd&$s=1", "open", new[] { "zendarId=a&b#c=d" }, new[] { "$s=1" } },
            { "mofeo://open?zendarId=12#ignored=3", "open", new[] { "zendarId=12" }, new string[0] },
            { "mofeo://open?name=J+Doe%20Jr&sum=1%2B1", "open", new[] { "name=J Doe Jr", "sum=1+1" }, new string[0] },
            { "mofeo://open?name=%C3%A9t%C3%A9%20%F0%9F%98%80&raw=été", "open", new[] { "name=été 😀", "raw=été" }, new string[0] },
            { "mofeo://open?zendarId=&flag&&=orphan&$c=", "open", new[] { "zendarId=", "flag=" }, new[] { "$c=" } },
            { "mofeo://open?a=1&b=2&a=3&$s=x&$s=y", "open", new[] { "a=3", "b=2" }, new[] { "$s=y" } },
            { "  MOFEO://open/?x=1\n", "open", new[] { "x=1" }, new string[0] },
            { "mofeo:open?%24src=encoded", "open", new string[0], new[] { "$src=encoded" } },
        };

        [Theory]
        [MemberData(nameof(ReadableLinks))]
        public void Readable_links_split_into_metadata_and_control_params(string url, string path, string[] metadata, string[] control)
        {
            Assert.True(DeepLinkParser.TryParse(url, out var link, out var properties, out var error), error);
            Assert.Null(error);
            Assert.Equal(url, link.Url);
            Assert.Equal(path, link.Path);
            Assert.Equal(metadata, link.Metadata.Select(p => p.Key + "=" + p.Value));
            Assert.Equal(control, properties.ControlParams.Select(p => p.Key + "=" + p.Value));
        }

        [Theory]
        [InlineData(null)]
        [InlineData("   ")]
        [InlineData("https://example.com/open?zendarId=1")]
        [InlineData("mofeo-beta://open?zendarId=1")]
        [InlineData("just some text")]
        [InlineData("://open?zendarId=1")]
        [InlineData("mofeo://open?zendarId=%zz")]
        [InlineData("mofeo://open?zendarId=%4")]
        [InlineData("mofeo://open?zendarId=%C3")]
        [InlineData("mofeo://open?zendarId=%FF%FE")]
        public void Unreadable_links_give_an_error_and_empty_objects(string url)
        {
            Assert.False(DeepLinkParser.TryParse(url, out var link, out var properties, out var error));
            Assert.False(string.IsNullOrEmpty(error));
            Assert.True(link.IsEmpty);
            Assert.Empty(link.Metadata);
            Assert.Empty(properties.ControlParams);
        }
    }
}
