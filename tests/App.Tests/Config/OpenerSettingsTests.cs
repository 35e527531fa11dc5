using System;
using System.Linq;
using App.Boot;
using Platform.Hosting;
using Platform.Services;
using UI;
using Utils;

namespace App.Tests.Config
{
    /// <summary>The "openCommand" and "shareCommand" settings reach the link opener and the share panel's programs.</summary>
    public sealed class OpenerSettingsTests : IDisposable
    {
        readonly EngineLog _log = new EngineLog();

        public void Dispose()
        {
            UrlOpener.Current = null;
            DeviceServices.Reset();
        }

        [Fact]
        public void Set_commands_open_links_and_folders_and_take_shared_files()
        {
            OpenerSettings.Apply(new AppSettings { OpenCommand = "my-browser --new-window", ShareCommand = "'/opt/My Viewer/view' --open {path}" }, _log);

            var opener = Assert.IsType<SystemUrlOpener>(UrlOpener.Current);
            Assert.Equal("my-browser", opener.Command);
            Assert.Equal(new[] { "--new-window" }, opener.LeadingArguments);
            var share = DeviceServices.Share;
            Assert.Equal("/opt/My Viewer/view", share.Command.Program);
            Assert.Equal(new[] { "--open", "/tmp/a b.png" }, share.Command.ArgumentsFor("/tmp/a b.png"));
            Assert.Equal("my-browser", share.FolderCommand.Program);
            Assert.Empty(_log.Entries);
        }

        [Theory]
        [InlineData("", "")]
        [InlineData("browser \"unclosed", "viewer 'unclosed")]
        public void Empty_or_unreadable_commands_keep_the_desktop_opener(string open, string share)
        {
            var before = UrlOpener.Current;

            OpenerSettings.Apply(new AppSettings { OpenCommand = open, ShareCommand = share }, _log);

            Assert.Same(before, UrlOpener.Current);
            Assert.Equal("xdg-open", DeviceServices.Share.Command.Program);
            Assert.Equal("xdg-open", DeviceServices.Share.FolderCommand.Program);
            Assert.Equal(open.Length > 0 ? 2 : 0, _log.Entries.Count(e => e.Kind == LogKind.Warning && e.Text.Contains("is not a command line")));
        }
    }
}
