using System;
using System.Collections.Generic;
using System.Diagnostics;
using Lib.Hosting;
using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>
    /// Opens URLs with the OS's opener program, started directly (no shell): the URL is one entry of
    /// the argument list, after <see cref="LeadingArguments"/>, so no character in it is interpreted.
    /// The opener gets <see cref="ExitWait"/> to report a failure through its exit code; one still
    /// running after that (some stay until the browser closes) counts as having opened the URL.
    /// </summary>
    public sealed class SystemUrlOpener : IUrlOpener
    {
        public static readonly TimeSpan DEFAULT_EXIT_WAIT = TimeSpan.FromSeconds(2);

        readonly EngineLog _log;

        public SystemUrlOpener(string command, IEnumerable<string> leadingArguments = null, EngineLog log = null)
        {
            Command = command ?? throw new ArgumentNullException(nameof(command));
            LeadingArguments = leadingArguments == null ? new List<string>() : new List<string>(leadingArguments);
            _log = log;
        }

        static readonly string[] WINDOWS_HANDLER = { "url.dll,FileProtocolHandler" };

        /// <summary>xdg-open on Linux, open on macOS; on Windows the URL handler of url.dll, since "start" exists only inside cmd.exe.</summary>
        public static SystemUrlOpener ForHost(HostOs os, EngineLog log = null)
        {
            switch (os)
            {
                case HostOs.Windows: return new SystemUrlOpener("rundll32", WINDOWS_HANDLER, log);
                case HostOs.MacOS: return new SystemUrlOpener("open", null, log);
                default: return new SystemUrlOpener("xdg-open", null, log);
            }
        }

        public string Command { get; set; }
        public List<string> LeadingArguments { get; }
        public TimeSpan ExitWait { get; set; } = DEFAULT_EXIT_WAIT;

        public bool Open(string url)
        {
            if (string.IsNullOrEmpty(url))
            {
                Fail(url, "the URL is empty");
                return false;
            }
            var start = new ProcessStartInfo(Command)
            {
                UseShellExecute = false,
                CreateNoWindow = true,
                RedirectStandardInput = false,
                RedirectStandardOutput = false,
                RedirectStandardError = false,
            };
            foreach (var a in LeadingArguments) start.ArgumentList.Add(a);
            start.ArgumentList.Add(url);
            try
            {
                using (var process = Process.Start(start))
                {
                    if (process == null)
                    {
                        Fail(url, "\"" + Command + "\" did not start");
                        return false;
                    }
                    if (!process.WaitForExit((int)ExitWait.TotalMilliseconds)) return true;
                    if (process.ExitCode != 0)
                    {
                        Fail(url, "\"" + Command + "\" exited with code " + process.ExitCode);
                        return false;
                    }
                    return true;
                }
            }
            catch (Exception e)
            {
                Fail(url, "\"" + Command + "\" could not be started: " + e.Message);
                return false;
            }
        }

        void Fail(string url, string why)
        {
            var text = "Cannot open URL \"" + LogText.Escape(url) + "\": " + LogText.Escape(why);
            var log = _log ?? Engine.Current?.Log;
            if (log != null) log.Error(text);
            else Console.Error.WriteLine(text);
        }
    }
}
