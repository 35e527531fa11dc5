using System;
using System.Linq;
using Platform.Localization;

namespace Platform.Tests.Localization
{
    public class CsvReaderTests
    {
        // Expected rows are written with fields joined by "|" and records by " / ".
        [Theory]
        [InlineData("key,en\nhi,Hello", "key|en / hi|Hello")]
        [InlineData("a,\"b, with comma\",c", "a|b, with comma|c")]
        [InlineData("a,\"two\nlines\"\nnext,row", "a|two\nlines / next|row")]
        [InlineData("a,\"say \"\"hi\"\"\"", "a|say \"hi\"")]
        [InlineData("a,b\r\nc,d\r\n", "a|b / c|d")]
        [InlineData("\uFEFFkey,en\n", "key|en")]
        [InlineData("a,b\n\n\nc,d\n", "a|b / c|d")]
        [InlineData("a,,\"\"\n", "a||")]
        [InlineData("a,\"\r\n\"", "a|\r\n")]
        [InlineData("x,it\"s", "x|it\"s")]
        [InlineData("", "")]
        public void Records_and_fields_are_split_as_rfc_4180_says(string csv, string expected)
        {
            var rows = CsvReader.Parse(csv);

            Assert.Equal(expected, string.Join(" / ", rows.Select(r => string.Join("|", r))));
        }

        [Theory]
        [InlineData("a,b\nc,\"open\nstill open", "Line 2")]
        [InlineData("a,\"closed\"tail", "Line 1")]
        public void Broken_quoting_names_its_line(string csv, string where)
        {
            var e = Assert.Throws<FormatException>(() => CsvReader.Parse(csv));
            Assert.StartsWith(where + ":", e.Message);
        }
    }
}
