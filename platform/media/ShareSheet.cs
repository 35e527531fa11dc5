using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Lib.Hosting;
using Platform.Hosting;
using Platform.Services;

namespace Platform.Media
{
    /// <summary>
    /// What a desktop offers in place of a phone's share sheet: copy a file to the clipboard, open
    /// the folder it is saved in, or hand it to a program (<see cref="Command"/>). Programs are run
    /// with argument lists, never through a shell. Each action returns at once and reports its
    /// <see cref="ShareOutcome"/> later on the main thread of the running engine: a problem as soon
    /// as it is known, success once the program exited cleanly, or is still running after
    /// <see cref="SettleSeconds"/> (an opener can stay until its window closes). Problems are also logged.
    /// </summary>
    public sealed class ShareSheet
    {
        public const double SETTLE_SECONDS = 2;
        public const string PNG = "image/png";
        public const string URI_LIST = "text/uri-list";

        readonly EngineLog _log;
        readonly IProcessLauncher _launcher;

        public ShareSheet(EngineLog log = null, IProcessLauncher launcher = null, ShareCommand command = null)
        {
            _log = log;
            _launcher = launcher ?? SystemProcessLauncher.Instance;
            Command = command ?? ShareCommand.Default(ShareTarget.OpenFile);
        }

        /// <summary>A setting ("shareCommand"): what "Open with…" runs on a file.</summary>
        public ShareCommand Command { get; set; }

        /// <summary>What opens a folder; by default the desktop's opener.</summary>
        public ShareCommand FolderCommand { get; set; } = ShareCommand.Default(ShareTarget.OpenFile);

        /// <summary>Finds the clipboard program; the one of this session by default.</summary>
        public Func<ClipboardCommand> Clipboard { get; set; } = ClipboardCommand.FindForThisSession;

        public double SettleSeconds { get; set; } = SETTLE_SECONDS;

        /// <summary>Puts a picture on the clipboard as an image, or a video as a file to paste.</summary>
        public void CopyToClipboard(string path, ShareContent content, Action<ShareOutcome> done)
        {
            var settle = Settler("Copy", done);
            if (!TryExisting(path, File.Exists, out var fullPath, settle)) return;
            var clipboard = Clipboard?.Invoke();
            if (clipboard == null)
            {
                settle(new ShareOutcome(ShareProblem.NoClipboard, null, "no clipboard program: install xclip (X11) or wl-clipboard (Wayland)"));
                return;
            }
            byte[] input;
            try
            {
                input = content == ShareContent.Picture
                    ? File.ReadAllBytes(fullPath)
                    : Encoding.UTF8.GetBytes(new Uri(fullPath).AbsoluteUri + "\r\n");
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                settle(new ShareOutcome(ShareProblem.Missing, null, "cannot read " + fullPath + ": " + e.Message));
                return;
            }
            var mime = content == ShareContent.Picture ? PNG : URI_LIST;
            Run(clipboard.Program, clipboard.ArgumentsFor(mime), input, settle);
        }

        /// <summary>Opens <paramref name="folder"/> in the file manager.</summary>
        public void ShowInFolder(string folder, Action<ShareOutcome> done)
        {
            var settle = Settler("Show in folder", done);
            if (!TryExisting(folder, Directory.Exists, out var fullPath, settle)) return;
            var command = FolderCommand;
            Run(command.Program, command.ArgumentsFor(fullPath), null, settle);
        }

        /// <summary>Hands the file to <see cref="Command"/>.</summary>
        public void OpenWith(string path, Action<ShareOutcome> done)
        {
            var settle = Settler("Open with", done);
            if (!TryExisting(path, File.Exists, out var fullPath, settle)) return;
            var command = Command;
            Run(command.Program, command.ArgumentsFor(fullPath), null, settle);
        }

        static bool TryExisting(string path, Func<string, bool> exists, out string fullPath, Action<ShareOutcome> settle)
        {
            fullPath = null;
            try
            {
                fullPath = Path.GetFullPath(path);
            }
            catch (Exception e) when (e is ArgumentException || e is NotSupportedException || e is PathTooLongException)
            {
                settle(new ShareOutcome(ShareProblem.Missing, null, "bad path " + path + ": " + e.Message));
                return false;
            }
            if (exists(fullPath)) return true;
            settle(new ShareOutcome(ShareProblem.Missing, null, fullPath + " does not exist"));
            return false;
        }

        void Run(string program, IReadOnlyList<string> arguments, byte[] input, Action<ShareOutcome> settle)
        {
            var queue = MainThreadSystem.Of(ServiceSystem.Require(null));
            IDisposable timer = null;
            var exited = false;
            void OnExited(int code) => queue.Post(() =>
            {
                exited = true;
                timer?.Dispose();
                settle(code == 0 ? ShareOutcome.Done : new ShareOutcome(ShareProblem.Failed, program, program + " exited with code " + code));
            });
            if (!_launcher.TryStart(program, arguments, OnExited, out var error, input))
            {
                settle(new ShareOutcome(ShareProblem.CannotStart, program, "cannot run " + program + ": " + error));
                return;
            }
            if (!exited) timer = Timers.After(SettleSeconds, () => settle(new ShareOutcome(ShareProblem.None, program)));
        }

        // Delivers the first outcome only, on the main thread and never inside the action's call; logs problems.
        Action<ShareOutcome> Settler(string action, Action<ShareOutcome> done)
        {
            var queue = MainThreadSystem.Of(ServiceSystem.Require(null));
            var settled = false;
            var log = MediaLog.Of(_log);
            return outcome => queue.Post(() =>
            {
                if (settled)
                {
                    // A program that fails after it seemed to work is still worth a line.
                    if (!outcome.Succeeded) log.Error("Share: " + action + ": " + LogText.Escape(outcome.Detail) + " (after it had seemed to work)");
                    return;
                }
                settled = true;
                if (!outcome.Succeeded) log.Error("Share: " + action + ": " + LogText.Escape(outcome.Detail));
                done?.Invoke(outcome);
            });
        }
    }
}
