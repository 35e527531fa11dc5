using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.Diagnostics;
using System.IO;
using System.Threading.Tasks;

namespace Platform.Media
{
    /// <summary>Starts real processes. The command is looked up on PATH unless it is a path.</summary>
    public sealed class SystemProcessLauncher : IProcessLauncher
    {
        public static readonly SystemProcessLauncher Instance = new SystemProcessLauncher();

        public bool TryStart(string command, IReadOnlyList<string> arguments, Action<int> onExited, out string error, byte[] standardInput = null)
        {
            var info = new ProcessStartInfo(command)
            {
                UseShellExecute = false,
                RedirectStandardInput = standardInput != null,
                RedirectStandardOutput = false,
                RedirectStandardError = false,
            };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            try
            {
                var process = new Process { StartInfo = info, EnableRaisingEvents = true };
                process.Exited += (_, _) =>
                {
                    var code = process.ExitCode;
                    process.Dispose();
                    onExited?.Invoke(code);
                };
                process.Start();
                if (standardInput != null) Feed(process.StandardInput.BaseStream, standardInput);
                error = null;
                return true;
            }
            catch (Exception e) when (e is Win32Exception || e is InvalidOperationException || e is PlatformNotSupportedException)
            {
                error = e.Message;
                return false;
            }
        }

        // On a pool thread: a program reads its input at its own pace, and the caller must not wait for it.
        static void Feed(Stream input, byte[] bytes) => Task.Run(() =>
        {
            try
            {
                input.Write(bytes, 0, bytes.Length);
            }
            catch (IOException)
            {
                // The program stopped reading (it exited); its exit code tells what happened.
            }
            finally
            {
                try { input.Dispose(); } catch (IOException) { }
            }
        });
    }
}
