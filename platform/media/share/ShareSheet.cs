using System;
using System.IO;
using Lib.Hosting;
using Platform.Hosting;

namespace Platform.Media
{
    /// <summary>
    /// Hands one file to the desktop, in place of a phone's share sheet: runs <see cref="Command"/>
    /// on it and returns at once. False, with one log line, when the file is missing or the
    /// program cannot be started; a program that starts and then fails is logged when it exits.
    /// Never throws.
    /// </summary>
    public sealed class ShareSheet
    {
        readonly EngineLog _log;
        readonly IProcessLauncher _launcher;

        public ShareSheet(EngineLog log = null, IProcessLauncher launcher = null, ShareCommand command = null)
        {
            _log = log;
            _launcher = launcher ?? SystemProcessLauncher.Instance;
            Command = command ?? ShareCommand.Default(ShareTarget.OpenFile);
        }

        /// <summary>A setting: what runs on a shared file.</summary>
        public ShareCommand Command { get; set; }

        public bool Share(string path)
        {
            string fullPath;
            try
            {
                fullPath = Path.GetFullPath(path);
            }
            catch (Exception e) when (e is ArgumentException || e is NotSupportedException || e is PathTooLongException)
            {
                MediaLog.Of(_log).Error("Share: bad path " + path + ": " + e.Message);
                return false;
            }
            if (!File.Exists(fullPath))
            {
                MediaLog.Of(_log).Error("Share: cannot share " + fullPath + ": the file does not exist");
                return false;
            }

            var command = Command;
            var log = MediaLog.Of(_log);
            void OnExited(int code)
            {
                if (code != 0) log.Error("Share: " + LogText.Escape(command.Program) + " exited with code " + code + " for " + fullPath);
            }
            if (_launcher.TryStart(command.Program, command.ArgumentsFor(fullPath), OnExited, out var error)) return true;
            log.Error("Share: cannot run " + LogText.Escape(command.Program) + " for " + fullPath + ": " + LogText.Escape(error));
            return false;
        }
    }
}
