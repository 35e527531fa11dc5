using System.Linq;
using App.Boot;
using Platform.Hosting;
using Platform.Services;
using Utils;

namespace App.Tests.Config
{
    /// <summary>The "openCommand" and "shareCommand" settings reach the link opener and the share panel's programs.</summary>
    public sealed class OpenerSettingsTests
    {
        readonly EngineLog _log = new EngineLog();

        [Fact]
        public void Set_commands_open_links_and_folders_and_take_shared_files()
        {
            var services = new AppServices { Settings = new AppSettings { OpenCommand = "my-browser --new-window", ShareCommand = "'/opt/My Viewer/view' --open {path}" } };
            OpenerSettings.Apply(services, _log);

            var opener = Assert.IsType<SystemUrlOpener>(services.Urls);
            Assert.Equal("my-browser", opener.Command);
            Assert.Equal(new[] { "--new-window" }, opener.LeadingArguments);
            var share = services.Share;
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
            var services = new AppServices { Settings = new AppSettings { OpenCommand = open, ShareCommand = share } };
            var before = services.Urls;

            OpenerSettings.Apply(services, _log);

            Assert.Same(before, services.Urls);
            Assert.Equal("xdg-open", services.Share.Command.Program);
            Assert.Equal("xdg-open", services.Share.FolderCommand.Program);
            Assert.Equal(open.Length > 0 ? 2 : 0, _log.Entries.Count(e => e.Kind == LogKind.Warning && e.Text.Contains("is not a command line")));
        }
    }
}
