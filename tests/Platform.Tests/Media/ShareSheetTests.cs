using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Platform.Hosting;
using Platform.Media;
using Platform.Testing;

namespace Platform.Tests.Media
{
    /// <summary>The desktop share actions with a stand-in for the programs they start, on a headless engine.</summary>
    public class ShareSheetTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly TempFolder _folder = new TempFolder();
        readonly Recorder _launcher = new Recorder();
        readonly string _file;
        readonly List<ShareOutcome> _outcomes = new List<ShareOutcome>();

        public ShareSheetTests()
        {
            _file = _folder.File("my clip.mp4");
            File.WriteAllText(_file, "x");
        }

        public void Dispose()
        {
            _driver.Dispose();
            _folder.Dispose();
        }

        EngineLog Log => _driver.Engine.Log;

        sealed class Recorder : IProcessLauncher
        {
            public readonly List<string> Started = new List<string>();
            public readonly List<byte[]> Inputs = new List<byte[]>();
            public string Refuse;
            /// <summary>The exit code each program reports at once; null leaves it running.</summary>
            public int? ExitCode = 0;
            public Action<int> Exited;

            public bool TryStart(string command, IReadOnlyList<string> arguments, Action<int> onExited, out string error, byte[] standardInput = null)
            {
                error = Refuse;
                if (Refuse != null) return false;
                Started.Add(command + " | " + string.Join(" | ", arguments));
                Inputs.Add(standardInput);
                Exited = onExited;
                if (ExitCode.HasValue) onExited(ExitCode.Value);
                return true;
            }
        }

        ShareSheet Sheet(ShareCommand command = null, ClipboardCommand clipboard = null) => new ShareSheet(Log, _launcher, command)
        {
            Clipboard = () => clipboard,
            SettleSeconds = 0.5,
        };

        static ClipboardCommand Xclip => ClipboardCommand.Find(v => v == "DISPLAY" ? ":1" : null, name => "/usr/bin/" + name);

        /// <summary>Runs frames until an outcome arrives (or a few seconds of frame time pass) and returns the only one.</summary>
        ShareOutcome Outcome()
        {
            Assert.Empty(_outcomes);
            for (var i = 0; i < 300 && _outcomes.Count == 0; i++) _driver.Frame(0.02f);
            return Assert.Single(_outcomes);
        }

        [Theory]
        [InlineData(new string[0], "{path}")]
        [InlineData(new[] { "{path}" }, "{path}")]
        [InlineData(new[] { "--select", "{path}" }, "--select | {path}")]
        [InlineData(new[] { "{folder}" }, "{folder}")]
        [InlineData(new[] { "-R" }, "-R | {path}")]
        public void Open_with_runs_the_command_on_the_file_as_an_argument_list(string[] arguments, string expected)
        {
            Sheet(new ShareCommand("viewer", arguments)).OpenWith(_file, _outcomes.Add);

            Assert.True(Outcome().Succeeded);
            Assert.Equal("viewer | " + expected.Replace("{path}", _file).Replace("{folder}", _folder.Path), Assert.Single(_launcher.Started));
        }

        [Fact]
        public void The_default_command_on_Linux_is_xdg_open_with_the_full_path()
        {
            if (!OperatingSystem.IsLinux()) return;
            var relative = Path.GetRelativePath(Environment.CurrentDirectory, _file);

            new ShareSheet(Log, _launcher).OpenWith(relative, _outcomes.Add);

            Assert.True(Outcome().Succeeded);
            Assert.Equal("xdg-open | " + _file, Assert.Single(_launcher.Started));
        }

        [Theory]
        [InlineData(ShareContent.Picture, ShareSheet.PNG)]
        [InlineData(ShareContent.Video, ShareSheet.URI_LIST)]
        public void Copy_hands_the_picture_or_the_file_link_to_the_clipboard_program(ShareContent content, string mime)
        {
            var bytes = new byte[] { 137, 80, 78, 71, 0, 255 };
            File.WriteAllBytes(_file, bytes);

            Sheet(clipboard: Xclip).CopyToClipboard(_file, content, _outcomes.Add);

            Assert.True(Outcome().Succeeded);
            Assert.Equal("xclip | -display | :1 | -selection | clipboard | -t | " + mime, Assert.Single(_launcher.Started));
            var input = Assert.Single(_launcher.Inputs);
            if (content == ShareContent.Picture) Assert.Equal(bytes, input);
            else Assert.Equal("file://" + _folder.Path.Replace(" ", "%20") + "/my%20clip.mp4\r\n", Encoding.UTF8.GetString(input));
        }

        [Theory]
        [InlineData(":0", "wayland-0", true, true, "wl-copy --type image/png")]
        [InlineData(":0", "wayland-0", false, true, "xclip -display :0 -selection clipboard -t image/png")]
        [InlineData(":0", null, true, true, "xclip -display :0 -selection clipboard -t image/png")]
        [InlineData(":0", null, true, false, null)]
        [InlineData(null, null, true, true, null)]
        public void The_clipboard_program_is_the_one_for_the_session(string display, string wayland, bool hasWlCopy, bool hasXclip, string expected)
        {
            var found = ClipboardCommand.Find(
                v => v == "DISPLAY" ? display : v == "WAYLAND_DISPLAY" ? wayland : null,
                name => (name == ClipboardCommand.WL_COPY && hasWlCopy) || (name == ClipboardCommand.XCLIP && hasXclip) ? "/usr/bin/" + name : null);

            Assert.Equal(expected, found == null ? null : found.Program + " " + string.Join(" ", found.ArgumentsFor(ShareSheet.PNG)));
        }

        [Fact]
        public void Show_in_folder_opens_the_folder_itself()
        {
            var sheet = Sheet();
            sheet.FolderCommand = new ShareCommand("files");

            sheet.ShowInFolder(_folder.Path, _outcomes.Add);

            Assert.True(Outcome().Succeeded);
            Assert.Equal("files | " + _folder.Path, Assert.Single(_launcher.Started));
        }

        public enum ShareAction { Copy, Folder, OpenWith }

        void Do(ShareAction action, ShareSheet sheet, string path)
        {
            switch (action)
            {
                case ShareAction.Copy: sheet.CopyToClipboard(path, ShareContent.Picture, _outcomes.Add); break;
                case ShareAction.Folder: sheet.ShowInFolder(path, _outcomes.Add); break;
                default: sheet.OpenWith(path, _outcomes.Add); break;
            }
        }

        [Theory]
        [InlineData(ShareAction.Copy)]
        [InlineData(ShareAction.Folder)]
        [InlineData(ShareAction.OpenWith)]
        public void Each_action_reports_a_missing_target_a_program_that_cannot_start_and_one_that_fails(ShareAction action)
        {
            var sheet = Sheet(new ShareCommand("viewer"), Xclip);
            sheet.FolderCommand = new ShareCommand("files");
            var target = action == ShareAction.Folder ? _folder.Path : _file;

            Do(action, sheet, _folder.File("gone"));
            Assert.Equal(ShareProblem.Missing, Outcome().Problem);
            Assert.Empty(_launcher.Started);

            _outcomes.Clear();
            _launcher.Refuse = "No such file or directory";
            Do(action, sheet, target);
            var refused = Outcome();
            Assert.Equal(ShareProblem.CannotStart, refused.Problem);
            Assert.Contains("No such file or directory", refused.Detail);

            _outcomes.Clear();
            _launcher.Refuse = null;
            _launcher.ExitCode = 3;
            Do(action, sheet, target);
            var failed = Outcome();
            Assert.Equal(ShareProblem.Failed, failed.Problem);
            Assert.Contains("exited with code 3", failed.Detail);

            var errors = Log.Entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Text).ToList();
            Assert.Equal(3, errors.Count);
            Assert.All(errors, e => Assert.StartsWith("Share: ", e));
        }

        [Fact]
        public void Without_a_clipboard_program_copy_says_so_and_starts_nothing()
        {
            Sheet(clipboard: null).CopyToClipboard(_file, ShareContent.Video, _outcomes.Add);

            var outcome = Outcome();
            Assert.Equal(ShareProblem.NoClipboard, outcome.Problem);
            Assert.Contains("xclip", outcome.Detail);
            Assert.Empty(_launcher.Started);
        }

        [Fact]
        public void A_program_still_running_after_the_settle_time_has_worked_and_a_later_failure_is_logged()
        {
            _launcher.ExitCode = null;
            Sheet(new ShareCommand("viewer")).OpenWith(_file, _outcomes.Add);

            _driver.Run(0.3f);
            Assert.Empty(_outcomes);
            Assert.True(Outcome().Succeeded);

            _launcher.Exited(1);
            _driver.Frames(3);
            Assert.Single(_outcomes);
            Assert.Contains(Log.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("viewer exited with code 1") && e.Text.Contains("after it had seemed to work"));
        }

        [Fact]
        public void The_system_launcher_reports_a_program_that_does_not_exist()
        {
            var sheet = new ShareSheet(Log, SystemProcessLauncher.Instance, new ShareCommand("mofeo-no-such-program-" + Guid.NewGuid().ToString("N")));

            sheet.OpenWith(_file, _outcomes.Add);

            Assert.Equal(ShareProblem.CannotStart, Outcome().Problem);
            Assert.Contains(Log.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("cannot run mofeo-no-such-program"));
        }

        [Theory]
        [InlineData("gimp", "gimp", "")]
        [InlineData("  flatpak run org.gimp.GIMP {path} ", "flatpak", "run|org.gimp.GIMP|{path}")]
        [InlineData("\"/opt/My Viewer/view\" --open '{path}'", "/opt/My Viewer/view", "--open|{path}")]
        public void A_command_setting_is_read_into_a_program_and_its_arguments(string setting, string program, string arguments)
        {
            var command = ShareCommand.Parse(setting);

            Assert.Equal(program, command.Program);
            Assert.Equal(arguments, string.Join("|", command.Arguments));
        }

        [Theory]
        [InlineData("")]
        [InlineData("   ")]
        [InlineData(null)]
        public void An_empty_command_setting_is_none(string setting) => Assert.Null(ShareCommand.Parse(setting));

        [Fact]
        public void A_command_setting_with_an_open_quote_is_refused() =>
            Assert.Throws<FormatException>(() => ShareCommand.Parse("viewer \"{path}"));
    }
}
