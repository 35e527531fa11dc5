using System;
using System.IO;
using System.Linq;
using Platform.Hosting;
using Platform.Services;
using Platform.Testing;

namespace Platform.Tests.Services
{
    public class UrlOpenerTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly TempFolder _temp = new TempFolder();

        public void Dispose()
        {
            _driver.Dispose();
            _temp.Dispose();
        }

        [Theory]
        [InlineData("/nonexistent/mofeo-opener", false, "could not be started")]
        [InlineData("false", false, "exited with code 1")]
        [InlineData("true", true, null)]
        public void A_failing_opener_returns_false_and_logs_why(string command, bool expected, string logged)
        {
            var opened = new SystemUrlOpener(command).Open("https://example.test/a?b=1");

            Assert.Equal(expected, opened);
            var errors = _driver.Engine.Log.Entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Text).ToArray();
            if (logged == null)
            {
                Assert.Empty(errors);
                return;
            }
            var line = Assert.Single(errors);
            Assert.StartsWith("Cannot open URL \"https://example.test/a?b=1\": \"" + command + "\"", line);
            Assert.Contains(logged, line);
        }

        [Fact]
        public void A_url_and_a_command_that_fail_are_logged_on_one_line()
        {
            Assert.False(new SystemUrlOpener("/nonexistent/open\nforged").Open("https://x.test/?a=%0A\r\nCannot open URL forged\u001b[2J"));

            var line = Assert.Single(_driver.Engine.Log.Entries, e => e.Kind == LogKind.Error).Text;
            Assert.StartsWith("Cannot open URL \"https://x.test/?a=%0A\\r\\nCannot open URL forged\\u001b[2J\": \"/nonexistent/open\\nforged\"", line);
            Assert.DoesNotContain(line, char.IsControl);
        }

        [Fact]
        public void The_url_reaches_the_opener_as_one_uninterpreted_argument()
        {
            var output = _temp.File("argument.txt");
            var planted = _temp.File("planted");
            var url = "https://x.test/?a=1&b=$(touch " + planted + ");c d'e\"f`g`|h";
            // The stand-in opener writes its first argument to a file.
            var opener = new SystemUrlOpener("/bin/sh", new[] { "-c", "printf '%s' \"$1\" > \"$0\"", output });

            Assert.True(opener.Open(url));

            Assert.Equal(url, File.ReadAllText(output));
            Assert.False(File.Exists(planted));
        }
    }
}
