using System;
using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Threading.Tasks;

namespace Desktop.Window
{
    /// <summary>
    /// Keeps the screen on while the window is open: the window library does not let the screen
    /// blank, and on X11 the screensaver is suspended for the window with xdg-screensaver (it
    /// resumes by itself when the window goes away). Best effort: missing tools change nothing.
    /// </summary>
    internal static class ScreenAwake
    {
        const int TOOL_TIMEOUT_MS = 5000;

        /// <summary>Starts the suspension in the background for the window titled <paramref name="title"/>.</summary>
        public static void Begin(string title)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
            Task.Run(() =>
            {
                try
                {
                    var id = WindowId(title);
                    if (id == null) return;
                    // Through sh with its output dropped: the tool leaves a watcher running that
                    // must not hold on to this process's pipes.
                    Run("sh", "-c", "xdg-screensaver suspend \"$1\" >/dev/null 2>&1 </dev/null", "sh", id);
                }
                catch (Exception e) when (e is System.ComponentModel.Win32Exception || e is InvalidOperationException || e is System.IO.IOException)
                {
                    // No xwininfo or xdg-screensaver here.
                }
            });
        }

        static string? WindowId(string title)
        {
            var output = Run("xwininfo", "-name", title);
            var m = output == null ? null : Regex.Match(output, @"Window id:\s*(0x[0-9a-fA-F]+)");
            return m != null && m.Success ? m.Groups[1].Value : null;
        }

        static string? Run(string tool, params string[] args)
        {
            var psi = new ProcessStartInfo(tool)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(TOOL_TIMEOUT_MS)) return null;
            return output.Wait(TOOL_TIMEOUT_MS) ? output.Result : null;
        }
    }
}
