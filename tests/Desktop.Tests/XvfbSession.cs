using System;
using System.Diagnostics;
using System.IO;
using System.Threading.Tasks;

namespace Desktop.Tests
{
    /// <summary>A private X display for window tests: Xvfb on a display number it picks itself.</summary>
    internal sealed class XvfbSession : IDisposable
    {
        public const string SCREEN = "1024x1280x24";
        static readonly TimeSpan START_TIMEOUT = TimeSpan.FromSeconds(15);

        readonly Process _process;

        XvfbSession(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        /// <summary>The DISPLAY value of the session, e.g. ":94".</summary>
        public string Display { get; }

        public static string FindXvfb() => FindOnPath("Xvfb");

        public static string FindOnPath(string tool)
        {
            var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
            foreach (var dir in path.Split(Path.PathSeparator))
            {
                if (dir.Length == 0) continue;
                var candidate = Path.Combine(dir, tool);
                if (File.Exists(candidate)) return candidate;
            }
            return null;
        }

        /// <summary>Starts Xvfb; it writes the free display number it took to our pipe once it accepts clients.</summary>
        /// <param name="extraArgs">More server options, e.g. "-extension", "GLX" for a display without OpenGL.</param>
        public static XvfbSession Start(params string[] extraArgs)
        {
            var xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed");
            var psi = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // -noreset: without it the server resets when a client leaves, and the next run can be turned away.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", SCREEN, "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            foreach (var a in extraArgs) psi.ArgumentList.Add(a);
            var process = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
            var errors = process.StandardError.ReadToEndAsync();
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(START_TIMEOUT) || string.IsNullOrWhiteSpace(line.Result))
            {
                Stop(process);
                var why = errors.Wait(TimeSpan.FromSeconds(2)) ? errors.Result : string.Empty;
                throw new InvalidOperationException("Xvfb did not report a display: " + why);
            }
            return new XvfbSession(process, ":" + line.Result.Trim());
        }

        static void Stop(Process p)
        {
            try
            {
                if (!p.HasExited)
                {
                    p.Kill();
                    p.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }

        public void Dispose() => Stop(_process);
    }

    /// <summary>Skips a test when no Xvfb is installed, with the reason.</summary>
    public sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            if (XvfbSession.FindXvfb() == null)
                Skip = "Xvfb is not installed: window tests need a virtual X display (apt-get install xvfb)";
        }
    }

    /// <summary>A table of window cases; skipped like <see cref="WindowFactAttribute"/> without Xvfb.</summary>
    public sealed class WindowTheoryAttribute : TheoryAttribute
    {
        public WindowTheoryAttribute()
        {
            if (XvfbSession.FindXvfb() == null)
                Skip = "Xvfb is not installed: window tests need a virtual X display (apt-get install xvfb)";
        }
    }
}
