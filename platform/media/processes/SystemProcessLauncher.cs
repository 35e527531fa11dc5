/*
 * Launches an external program without waiting for it: TryStart returns once the process has
 * started, and the exit code arrives later through the callback, on a pool thread.
 */
using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.Diagnostics;

namespace Platform.Media
{
    /// <summary>Starts real processes. The command is looked up on PATH unless it is a path.</summary>
    public sealed class SystemProcessLauncher : IProcessLauncher
    {
        public static readonly SystemProcessLauncher Instance = new SystemProcessLauncher();

        public bool TryStart(string command, IReadOnlyList<string> arguments, Action<int> onExited, out string error)
        {
            var info = new ProcessStartInfo(command)
            {
                UseShellExecute = false,
                RedirectStandardInput = false,
                RedirectStandardOutput = false,
                RedirectStandardError = false,
            };
            // ArgumentList does the quoting, so an entry such as "a b" reaches the program as one
            // argument.
            foreach (var a in arguments) info.ArgumentList.Add(a);
            try
            {
                var process = new Process { StartInfo = info, EnableRaisingEvents = true };
                // Subscribed before Start so that even a program that exits at once is reported;
                // onExited can therefore run before TryStart returns.
                process.Exited += (_, _) =>
                {
                    // Read before Dispose, after which ExitCode throws.
                    var code = process.ExitCode;
                    process.Dispose();
                    onExited?.Invoke(code);
                };
                process.Start();
                error = null;
                return true;
            }
            catch (Exception e) when (e is Win32Exception || e is InvalidOperationException || e is PlatformNotSupportedException)
            {
                // A command that is not found ends here as a Win32Exception, and onExited is not
                // called.
                error = e.Message;
                return false;
            }
        }
    }
}
