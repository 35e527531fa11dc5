using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Threading;

namespace Desktop.Tests
{
    /// <summary>
    /// The window executable running as a child process, for tests that act while it runs: wait for
    /// a line it prints, send it a signal, then collect how it ended.
    /// </summary>
    internal sealed class RunningMofeo : IDisposable
    {
        public const int SIGINT = 2;
        public const int SIGKILL = 9;
        public const int SIGTERM = 15;

        readonly Process _process;
        readonly StringBuilder _output = new StringBuilder();
        readonly StringBuilder _errors = new StringBuilder();
        readonly List<string> _lines = new List<string>();
        readonly object _lock = new object();
        readonly string _appCopy;

        RunningMofeo(Process process, string appCopy = null)
        {
            _process = process;
            _appCopy = appCopy;
            _process.OutputDataReceived += (_, e) => Take(e.Data, _output);
            _process.ErrorDataReceived += (_, e) => Take(e.Data, _errors);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <param name="environment">Extra variables; a null value removes one.</param>
        public static RunningMofeo Start(string display, string workingDirectory, IReadOnlyDictionary<string, string> environment, params string[] args)
            => Start(display, workingDirectory, environment, false, args);

        /// <summary>As <see cref="Start(string, string, IReadOnlyDictionary{string, string}, string[])"/>, as the unprivileged user "nobody" (a test run as root needs one to meet file permissions).</summary>
        public static RunningMofeo StartAsNobody(string display, string workingDirectory, IReadOnlyDictionary<string, string> environment, params string[] args)
            => Start(display, workingDirectory, environment, true, args);

        /// <summary>As <see cref="Start(string, string, IReadOnlyDictionary{string, string}, string[])"/>, from a copy of the app without the files named (a native library, say).</summary>
        public static RunningMofeo StartWithout(IReadOnlyCollection<string> leftOut, string display, string workingDirectory, IReadOnlyDictionary<string, string> environment, params string[] args)
            => Start(display, workingDirectory, environment, false, args, leftOut);

        static RunningMofeo Start(string display, string workingDirectory, IReadOnlyDictionary<string, string> environment, bool asNobody, string[] args,
            IReadOnlyCollection<string> leftOut = null)
        {
            var psi = MofeoProcess.StartInfo(display, workingDirectory, args);
            if (environment != null)
                foreach (var pair in environment)
                {
                    if (pair.Value == null) psi.Environment.Remove(pair.Key);
                    else psi.Environment[pair.Key] = pair.Value;
                }
            string appCopy = null;
            if (leftOut != null)
            {
                appCopy = CopyAppForEveryone(psi.ArgumentList[0], leftOut);
                psi.ArgumentList[0] = System.IO.Path.Combine(appCopy, System.IO.Path.GetFileName(psi.ArgumentList[0]));
            }
            if (asNobody)
            {
                // The checkout may sit in a folder only its owner can enter (a clone in a mktemp
                // folder): nobody runs a copy of the app from a folder everyone can read.
                appCopy = CopyAppForEveryone(psi.ArgumentList[0]);
                psi.ArgumentList[0] = System.IO.Path.Combine(appCopy, System.IO.Path.GetFileName(psi.ArgumentList[0]));
                var program = psi.FileName;
                psi.FileName = "setpriv";
                foreach (var a in new[] { program, "--clear-groups", "--regid=65534", "--reuid=65534" }) psi.ArgumentList.Insert(0, a);
                psi.Environment["HOME"] = System.IO.Path.GetTempPath();
                psi.Environment["DOTNET_CLI_HOME"] = System.IO.Path.GetTempPath();
            }
            var p = new Process { StartInfo = psi };
            p.Start();
            return new RunningMofeo(p, appCopy);
        }

        static string CopyAppForEveryone(string assembly, IReadOnlyCollection<string> leftOut = null)
        {
            var from = System.IO.Path.GetDirectoryName(assembly);
            var to = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mofeo-app-" + Guid.NewGuid().ToString("N"));
            const System.IO.UnixFileMode EVERYONE_READS = System.IO.UnixFileMode.UserRead | System.IO.UnixFileMode.UserWrite | System.IO.UnixFileMode.UserExecute
                | System.IO.UnixFileMode.GroupRead | System.IO.UnixFileMode.GroupExecute | System.IO.UnixFileMode.OtherRead | System.IO.UnixFileMode.OtherExecute;
            foreach (var folder in System.IO.Directory.GetDirectories(from, "*", System.IO.SearchOption.AllDirectories))
                System.IO.Directory.CreateDirectory(System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, folder)));
            System.IO.Directory.CreateDirectory(to);
            foreach (var file in System.IO.Directory.GetFiles(from, "*", System.IO.SearchOption.AllDirectories))
                if (leftOut == null || !System.Linq.Enumerable.Contains(leftOut, System.IO.Path.GetFileName(file)))
                    System.IO.File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file)));
            if (OperatingSystem.IsLinux())
            {
                System.IO.File.SetUnixFileMode(to, EVERYONE_READS);
                foreach (var folder in System.IO.Directory.GetDirectories(to, "*", System.IO.SearchOption.AllDirectories))
                    System.IO.File.SetUnixFileMode(folder, EVERYONE_READS);
            }
            return to;
        }

        public int Pid => _process.Id;

        void Take(string line, StringBuilder into)
        {
            if (line == null) return;
            lock (_lock)
            {
                into.AppendLine(line);
                _lines.Add(line);
                Monitor.PulseAll(_lock);
            }
        }

        /// <summary>Waits until a line of its output or error output contains <paramref name="text"/>; false when it ended or the time ran out first.</summary>
        public bool WaitForLine(string text, TimeSpan timeout)
        {
            var end = DateTime.UtcNow + timeout;
            lock (_lock)
            {
                var seen = 0;
                while (true)
                {
                    for (; seen < _lines.Count; seen++)
                        if (_lines[seen].Contains(text, StringComparison.Ordinal)) return true;
                    var left = end - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || _process.HasExited && seen == _lines.Count) return false;
                    Monitor.Wait(_lock, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
                }
            }
        }

        [DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int signal);

        public void Signal(int signal)
        {
            if (kill(_process.Id, signal) != 0) throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeError());
        }

        /// <summary>Waits for the end; throws when it does not come within <paramref name="timeout"/>.</summary>
        public MofeoProcess.Result WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit((int)timeout.TotalMilliseconds))
                throw new TimeoutException("mofeo did not end within " + timeout + "\n" + Text);
            _process.WaitForExit();
            lock (_lock) return new MofeoProcess.Result { ExitCode = _process.ExitCode, Output = _output.ToString(), Errors = _errors.ToString() };
        }

        public string Text
        {
            get { lock (_lock) return "--- stdout\n" + _output + "\n--- stderr\n" + _errors; }
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited)
                {
                    _process.Kill(true);
                    _process.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            _process.Dispose();
            if (_appCopy != null) System.IO.Directory.Delete(_appCopy, true);
        }
    }
}
