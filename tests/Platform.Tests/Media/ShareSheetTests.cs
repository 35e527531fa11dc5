using System;
using System.Collections.Generic;
using System.IO;
using Platform.Hosting;
using Platform.Media;

namespace Platform.Tests.Media
{
    public class ShareSheetTests : IDisposable
    {
        readonly MediaTempFolder _folder = new MediaTempFolder();
        readonly EngineLog _log = new EngineLog();
        readonly Recorder _launcher = new Recorder();
        readonly string _file;

        public ShareSheetTests()
        {
            _file = _folder.File("clip.mp4");
            File.WriteAllText(_file, "x");
        }

        public void Dispose() => _folder.Dispose();

        sealed class Recorder : IProcessLauncher
        {
            public readonly List<string> Started = new List<string>();
            public string Refuse;
            public Action<int> Exited;

            public bool TryStart(string command, IReadOnlyList<string> arguments, Action<int> onExited, out string error)
            {
                error = Refuse;
                if (Refuse != null) return false;
                Started.Add(command + " | " + string.Join(" | ", arguments));
                Exited = onExited;
                return true;
            }
        }

        [Theory]
        [InlineData(new string[0], "{path}")]
        [InlineData(new[] { "{path}" }, "{path}")]
        [InlineData(new[] { "--select", "{path}" }, "--select | {path}")]
        [InlineData(new[] { "{folder}" }, "{folder}")]
        [InlineData(new[] { "-R" }, "-R | {path}")]
        public void Runs_the_command_on_the_file_without_a_shell(string[] arguments, string expected)
        {
            var share = new ShareSheet(_log, _launcher, new ShareCommand("viewer", arguments));

            Assert.True(share.Share(_file));

            Assert.Equal("viewer | " + expected.Replace("{path}", _file).Replace("{folder}", _folder.Path), Assert.Single(_launcher.Started));
        }

        [Fact]
        public void The_default_command_on_Linux_is_xdg_open_with_the_full_path()
        {
            if (!OperatingSystem.IsLinux()) return;
            var share = new ShareSheet(_log, _launcher);
            var relative = Path.GetRelativePath(Environment.CurrentDirectory, _file);

            Assert.True(share.Share(relative));

            Assert.Equal("xdg-open | " + _file, Assert.Single(_launcher.Started));
        }

        [Fact]
        public void A_missing_file_is_not_handed_on()
        {
            var share = new ShareSheet(_log, _launcher);

            Assert.False(share.Share(_folder.File("nothing.mp4")));

            Assert.Empty(_launcher.Started);
            Assert.Contains("does not exist", Assert.Single(_log.Entries).Text);
        }

        [Fact]
        public void A_program_that_cannot_start_or_fails_is_logged()
        {
            _launcher.Refuse = "No such file";
            var share = new ShareSheet(_log, _launcher, new ShareCommand("viewer"));
            Assert.False(share.Share(_file));
            Assert.Contains("cannot run viewer", Assert.Single(_log.Entries).Text);

            _launcher.Refuse = null;
            _log.Clear();
            Assert.True(share.Share(_file));
            _launcher.Exited(4);
            Assert.Contains("viewer exited with code 4", Assert.Single(_log.Entries).Text);
        }

        [Fact]
        public void The_system_launcher_reports_a_program_that_does_not_exist()
        {
            var share = new ShareSheet(_log, SystemProcessLauncher.Instance, new ShareCommand("mofeo-no-such-program-" + Guid.NewGuid().ToString("N")));

            Assert.False(share.Share(_file));

            var line = Assert.Single(_log.Entries);
            Assert.Equal(LogKind.Error, line.Kind);
            Assert.Contains("cannot run mofeo-no-such-program", line.Text);
        }
    }
}
