using System;
using System.Diagnostics;
using System.IO;

namespace Platform.Testing
{
    /// <summary>Files of the repository these tests were built from.</summary>
    public static class RepoFiles
    {
        /// <summary>The folder that holds Mofeo.slnx, above the test assembly.</summary>
        public static string Root()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "Mofeo.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("Mofeo.slnx not found above " + AppContext.BaseDirectory);
        }

        public static string Path(params string[] parts) => System.IO.Path.Combine(Root(), System.IO.Path.Combine(parts));

        /// <summary>Runs scripts/<paramref name="script"/> with bash; throws with what it wrote on its error output when it fails.</summary>
        public static void RunScript(string script, params string[] args)
        {
            var info = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(Path("scripts", script));
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info) ?? throw new InvalidOperationException("bash could not be started.");
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            output.Wait();
            if (process.ExitCode != 0) throw new InvalidOperationException(script + " failed: " + errors);
        }
    }
}
