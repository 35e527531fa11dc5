using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Tests
{
    /// <summary>Runs the built window executable (mofeo.dll) as a child process.</summary>
    internal static class MofeoProcess
    {
        public sealed class Result
        {
            public int ExitCode;
            public string Output;
            public string Errors;
            public override string ToString() => "exit " + ExitCode + "\n--- stdout\n" + Output + "\n--- stderr\n" + Errors;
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

        /// <summary>How the app is started: the built executable under the test's own runtime, on <paramref name="display"/> (null: none).</summary>
        public static ProcessStartInfo StartInfo(string display, string workingDirectory, IEnumerable<string> args)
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
            return psi;
        }

        public static Result Run(string display, string workingDirectory, TimeSpan timeout, params string[] args)
        {
            var psi = StartInfo(display, workingDirectory, args);
            var output = new StringBuilder();
            var errors = new StringBuilder();
            using var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit((int)timeout.TotalMilliseconds))
            {
                try { p.Kill(true); } catch (InvalidOperationException) { }
                p.WaitForExit(5000);
                throw new TimeoutException("mofeo did not finish within " + timeout + "\n" + output + "\n" + errors);
            }
            p.WaitForExit();
            return new Result { ExitCode = p.ExitCode, Output = output.ToString(), Errors = errors.ToString() };
        }
    }
}
