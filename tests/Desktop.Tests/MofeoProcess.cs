using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using System.Threading;
using Platform.Testing;

namespace Desktop.Tests
{
    /// <summary>
    /// The built window executable (mofeo.dll) as a child process, under the test's own runtime. Its
    /// environment is the test process's with the changes given to the start (the test process's own is
    /// never changed, so that tests can run side by side). <see cref="Run"/> waits for its end; a started
    /// process can be waited on for a line it prints, sent a signal, and collected.
    /// </summary>
    internal sealed class MofeoProcess : IDisposable
    {
        public const int SIGINT = 2;
        public const int SIGKILL = 9;
        public const int SIGTERM = 15;

        public sealed class Result
        {
            public int ExitCode;
            public string Output;
            public string Errors;
            public override string ToString() => "exit " + ExitCode + "\n--- stdout\n" + Output + "\n--- stderr\n" + Errors;
        }

        readonly Process _process;
        readonly StringBuilder _output = new StringBuilder();
        readonly StringBuilder _errors = new StringBuilder();
        readonly List<string> _lines = new List<string>();
        readonly object _lock = new object();
        readonly TempFolder _appCopy;

        MofeoProcess(Process process, TempFolder appCopy = null)
        {
            _process = process;
            _appCopy = appCopy;
            _process.OutputDataReceived += (_, e) => Take(e.Data, _output);
            _process.ErrorDataReceived += (_, e) => Take(e.Data, _errors);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>
        /// mofeo.dll of the same build configuration as these tests: in the desktop project's
        /// output folder (found from the solution root), else next to the test assembly.
        /// </summary>
        public static string FindAssembly()
        {
            var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
            var framework = Path.GetFileName(here);
            var configuration = Path.GetFileName(Path.GetDirectoryName(here));
            for (var dir = new DirectoryInfo(here); dir != null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "Mofeo.slnx"))) continue;
                var built = Path.Combine(dir.FullName, "desktop", "bin", configuration, framework, "mofeo.dll");
                if (File.Exists(built) && File.Exists(Path.ChangeExtension(built, ".runtimeconfig.json"))) return built;
                break;
            }
            var local = Path.Combine(here, "mofeo.dll");
            if (File.Exists(local) && File.Exists(Path.ChangeExtension(local, ".runtimeconfig.json"))) return local;
            throw new FileNotFoundException("mofeo.dll was not built for " + configuration + "/" + framework);
        }

        static string DotnetHost()
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            // <root>/shared/Microsoft.NETCore.App/<version>/ holds the runtime we run on.
            var runtime = RuntimeEnvironment.GetRuntimeDirectory().TrimEnd(Path.DirectorySeparatorChar);
            var root = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(runtime)));
            var beside = root == null ? null : Path.Combine(root, "dotnet");
            return beside != null && File.Exists(beside) ? beside : "dotnet";
        }

        /// <summary>
        /// How the app is started: the built executable under the test's own runtime, on <paramref name="display"/>
        /// (null: none), with <paramref name="environment"/>'s variables set (a null value removes one).
        /// </summary>
        public static ProcessStartInfo StartInfo(string display, string workingDirectory, IReadOnlyDictionary<string, string> environment, IEnumerable<string> args)
        {
            var psi = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = workingDirectory,
            };
            psi.ArgumentList.Add(FindAssembly());
            foreach (var a in args) psi.ArgumentList.Add(a);
            if (display == null) psi.Environment.Remove("DISPLAY");
            else psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            if (environment != null)
                foreach (var pair in environment)
                {
                    if (pair.Value == null) psi.Environment.Remove(pair.Key);
                    else psi.Environment[pair.Key] = pair.Value;
                }
            return psi;
        }

        /// <summary>Runs the app to its end; throws when it does not end within <paramref name="timeout"/> (it is killed then).</summary>
        /// <param name="environment">Variables for the app; a null value removes one; null: none changed.</param>
        public static Result Run(string display, string workingDirectory, TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
        {
            using var app = Start(display, workingDirectory, environment, args);
            return app.WaitForExit(timeout);
        }

        /// <param name="environment">Variables for the app; a null value removes one; null: none changed.</param>
        public static MofeoProcess Start(string display, string workingDirectory, IReadOnlyDictionary<string, string> environment, params string[] args)
            => Start(display, workingDirectory, environment, false, args);

        /// <summary>As <see cref="Start(string, string, IReadOnlyDictionary{string, string}, string[])"/>, as the unprivileged user "nobody" (a test run as root needs one to meet file permissions).</summary>
        public static MofeoProcess StartAsNobody(string display, string workingDirectory, IReadOnlyDictionary<string, string> environment, params string[] args)
            => Start(display, workingDirectory, environment, true, args);

        /// <summary>As <see cref="Start(string, string, IReadOnlyDictionary{string, string}, string[])"/>, from a copy of the app without the files named (a native library, say).</summary>
        public static MofeoProcess StartWithout(IReadOnlyCollection<string> leftOut, string display, string workingDirectory, IReadOnlyDictionary<string, string> environment, params string[] args)
            => Start(display, workingDirectory, environment, false, args, leftOut);

        static MofeoProcess Start(string display, string workingDirectory, IReadOnlyDictionary<string, string> environment, bool asNobody, string[] args,
            IReadOnlyCollection<string> leftOut = null)
        {
            var psi = StartInfo(display, workingDirectory, environment, args);
            TempFolder appCopy = null;
            if (leftOut != null)
            {
                appCopy = CopyAppForEveryone(psi.ArgumentList[0], leftOut);
                psi.ArgumentList[0] = appCopy.File(System.IO.Path.GetFileName(psi.ArgumentList[0]));
            }
            if (asNobody)
            {
                // The checkout may sit in a folder only its owner can enter (a clone in a mktemp
                // folder): nobody runs a copy of the app from a folder everyone can read.
                appCopy = CopyAppForEveryone(psi.ArgumentList[0]);
                psi.ArgumentList[0] = appCopy.File(System.IO.Path.GetFileName(psi.ArgumentList[0]));
                var program = psi.FileName;
                psi.FileName = "setpriv";
                foreach (var a in new[] { program, "--clear-groups", "--regid=65534", "--reuid=65534" }) psi.ArgumentList.Insert(0, a);
                psi.Environment["HOME"] = System.IO.Path.GetTempPath();
                psi.Environment["DOTNET_CLI_HOME"] = System.IO.Path.GetTempPath();
            }
            var p = new Process { StartInfo = psi };
            p.Start();
            return new MofeoProcess(p, appCopy);
        }

        static TempFolder CopyAppForEveryone(string assembly, IReadOnlyCollection<string> leftOut = null)
        {
            var from = System.IO.Path.GetDirectoryName(assembly);
            var copy = new TempFolder();
            var to = copy.Path;
            const System.IO.UnixFileMode EVERYONE_READS = System.IO.UnixFileMode.UserRead | System.IO.UnixFileMode.UserWrite | System.IO.UnixFileMode.UserExecute
                | System.IO.UnixFileMode.GroupRead | System.IO.UnixFileMode.GroupExecute | System.IO.UnixFileMode.OtherRead | System.IO.UnixFileMode.OtherExecute;
            foreach (var folder in System.IO.Directory.GetDirectories(from, "*", System.IO.SearchOption.AllDirectories))
                System.IO.Directory.CreateDirectory(System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, folder)));
            foreach (var file in System.IO.Directory.GetFiles(from, "*", System.IO.SearchOption.AllDirectories))
                if (leftOut == null || !System.Linq.Enumerable.Contains(leftOut, System.IO.Path.GetFileName(file)))
                    System.IO.File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file)));
            if (OperatingSystem.IsLinux())
            {
                System.IO.File.SetUnixFileMode(to, EVERYONE_READS);
                foreach (var folder in System.IO.Directory.GetDirectories(to, "*", System.IO.SearchOption.AllDirectories))
                    System.IO.File.SetUnixFileMode(folder, EVERYONE_READS);
            }
            return copy;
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
        public Result WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit((int)timeout.TotalMilliseconds))
                throw new TimeoutException("mofeo did not end within " + timeout + "\n" + Text);
            _process.WaitForExit();
            lock (_lock) return new Result { ExitCode = _process.ExitCode, Output = _output.ToString(), Errors = _errors.ToString() };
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
            _appCopy?.Dispose();
        }
    }
}
