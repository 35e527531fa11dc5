using System;
using System.ComponentModel;
using System.Diagnostics;
using System.Threading.Tasks;
using Platform.Media;

namespace Desktop.Recording
{
    /// <summary>Finds ffmpeg and checks that it has the libx265 encoder, once, off the main thread.</summary>
    public sealed class LibX265Probe
    {
        const int TIMEOUT_MS = 20000;

        readonly Lazy<Task<string?>> _problem;

        public LibX265Probe(string ffmpeg)
        {
            Ffmpeg = ffmpeg;
            _problem = new Lazy<Task<string?>>(() => Task.Run(() => Check(ffmpeg)));
        }

        public string Ffmpeg { get; }

        /// <summary>The full path of ffmpeg once found.</summary>
        public string? FfmpegPath { get; private set; }

        /// <summary>Starts the check without waiting for it.</summary>
        public void Begin() => _ = _problem.Value;

        /// <summary>Null when recordings can be encoded, else why not. Waits for the check.</summary>
        public string? Problem => _problem.Value.GetAwaiter().GetResult();

        public bool IsDone => _problem.IsValueCreated && _problem.Value.IsCompleted;

        string? Check(string ffmpeg)
        {
            var path = FfmpegTools.Locate(ffmpeg);
            if (path == null) return "ffmpeg (\"" + ffmpeg + "\") was not found on PATH; install ffmpeg with libx265 to record videos";
            FfmpegPath = path;
            var info = new ProcessStartInfo(path)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
            };
            foreach (var a in new[] { "-hide_banner", "-encoders" }) info.ArgumentList.Add(a);
            try
            {
                using var p = Process.Start(info);
                if (p == null) return "ffmpeg could not be started";
                p.StandardInput.Close();
                var errors = p.StandardError.ReadToEndAsync();
                var output = p.StandardOutput.ReadToEndAsync();
                if (!p.WaitForExit(TIMEOUT_MS))
                {
                    try { p.Kill(); } catch (InvalidOperationException) { }
                    return path + " -encoders did not answer";
                }
                p.WaitForExit();
                return HasLibX265(output.GetAwaiter().GetResult()) ? null : path + " has no libx265 encoder; install an ffmpeg built with libx265 to record videos";
            }
            catch (Exception e) when (e is Win32Exception || e is InvalidOperationException)
            {
                return path + " could not be run: " + e.Message;
            }
        }

        /// <summary>True when the output of "ffmpeg -encoders" lists libx265.</summary>
        public static bool HasLibX265(string encoders)
        {
            if (string.IsNullOrEmpty(encoders)) return false;
            foreach (var line in encoders.Split('\n'))
            {
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length >= 2 && fields[0].Length >= 1 && fields[0][0] == 'V' && fields[1] == "libx265") return true;
            }
            return false;
        }
    }
}
