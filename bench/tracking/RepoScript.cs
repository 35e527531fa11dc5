using System;
using System.Diagnostics;
using System.IO;
using Tracking.Evaluation;

namespace Bench.Tracking
{
    /// <summary>Runs one of the repository's scripts (scripts/NAME) with bash and fails loudly if it does.</summary>
    public static class RepoScript
    {
        public static void Run(string name, params string[] arguments)
        {
            var root = Path.GetFullPath(Path.Combine(LandmarkDataset.FindTestFolder(), "..", "..", ".."));
            var script = Path.Combine(root, "scripts", name);
            var started = Stopwatch.StartNew();
            var info = new ProcessStartInfo("bash") { RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(script);
            foreach (var a in arguments) info.ArgumentList.Add(a);
            using var process = Process.Start(info) ?? throw new InvalidOperationException("bash could not be started.");
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException(script + " failed (exit " + process.ExitCode + "): " + errors.Trim());
            Console.WriteLine("   made by scripts/{0} in {1:F1} s", name, started.Elapsed.TotalSeconds);
        }
    }
}
