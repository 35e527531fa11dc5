using System;
using System.IO;
using Platform.Sdk;
using Platform.Testing;

namespace Platform.Tests.Sdk
{
    public class UrlSchemeRegistrationTests : IDisposable
    {
        readonly TempFolder _folder = new TempFolder();

        public void Dispose() => _folder.Dispose();

        [Theory]
        [InlineData("/usr/bin/mofeo", "Exec=\"/usr/bin/mofeo\" %u")]
        [InlineData("/opt/My Apps/mo$feo", "Exec=\"/opt/My Apps/mo\\\\$feo\" %u")]
        [InlineData("/home/u/100%/mofeo", "Exec=\"/home/u/100%%/mofeo\" %u")]
        public void The_desktop_entry_claims_the_scheme_and_quotes_the_executable(string execPath, string execLine)
        {
            var lines = UrlSchemeRegistration.DesktopEntry(execPath).Split('\n');

            Assert.Equal("[Desktop Entry]", lines[0]);
            Assert.Contains(execLine, lines);
            Assert.Contains("MimeType=x-scheme-handler/mofeo;", lines);
        }

        [Fact]
        public void Install_writes_the_entry_into_the_given_folder()
        {
            var path = UrlSchemeRegistration.Install("/usr/bin/mofeo", _folder.Path);

            Assert.Equal(_folder.File(UrlSchemeRegistration.DESKTOP_FILE), path);
            Assert.Equal(UrlSchemeRegistration.DesktopEntry("/usr/bin/mofeo"), File.ReadAllText(path));
        }
    }
}
