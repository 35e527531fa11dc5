using System;
using System.IO;

namespace Platform.Media
{
    /// <summary>Finds programs the way a shell would, without running one.</summary>
    public static class ProgramLocator
    {
        /// <summary>The full path of <paramref name="command"/>: itself when it is a path to a file, else the first match on PATH; null when there is none.</summary>
        public static string Locate(string command)
        {
            if (string.IsNullOrEmpty(command)) return null;
            if (command.Contains(Path.DirectorySeparatorChar) || command.Contains('/'))
                return File.Exists(command) ? Path.GetFullPath(command) : null;
            var path = Environment.GetEnvironmentVariable("PATH") ?? "";
            foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(dir, command);
                if (File.Exists(candidate)) return candidate;
                if (OperatingSystem.IsWindows() && File.Exists(candidate + ".exe")) return candidate + ".exe";
            }
            return null;
        }
    }
}
