using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.Diagnostics;
using System.IO;
using System.Threading;

namespace Platform.Media
{
    /// <summary>Runs ffmpeg and ffprobe for the decoders: without a shell, output piped, the last lines of standard error kept.</summary>
    internal static class MediaProcess
    {
        public const int KEPT_ERROR_LINES = 8;

        /// <summary>Starts <paramref name="command"/>; its error lines go to <paramref name="errors"/> (the last few).</summary>
        public static Process Start(string command, IReadOnlyList<string> args, Queue<string> errors)
        {
            var info = new ProcessStartInfo(command)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            var process = new Process { StartInfo = info };
            process.ErrorDataReceived += (_, e) =>
            {
                if (string.IsNullOrWhiteSpace(e.Data)) return;
                lock (errors)
                {
                    errors.Enqueue(e.Data.Trim());
                    while (errors.Count > KEPT_ERROR_LINES) errors.Dequeue();
                }
            };
            try
            {
                process.Start();
            }
            catch (Exception e) when (e is Win32Exception || e is InvalidOperationException)
            {
                process.Dispose();
                throw new VideoException("cannot run " + command + " (" + e.Message + "); install ffmpeg or set FfmpegTools");
            }
            process.BeginErrorReadLine();
            return process;
        }

        /// <summary>
        /// <see cref="Start"/>, keeping the process in <paramref name="running"/> so that a stop
        /// from another thread can kill it; a stop that came just before is honoured at once.
        /// </summary>
        public static Process StartTracked(string command, IReadOnlyList<string> args, Queue<string> errors, ref Process running, Func<bool> stopped)
        {
            var process = Start(command, args, errors);
            Volatile.Write(ref running, process);
            if (stopped()) Kill(Interlocked.Exchange(ref running, null));
            return process;
        }

        /// <summary>The tool's last complaint, without the input name it puts in front ("file:/x.mp4: Invalid data ...").</summary>
        public static string LastError(Queue<string> errors, string input)
        {
            string last = null;
            lock (errors)
                foreach (var line in errors) last = line;
            if (last != null && last.StartsWith(input + ": ", StringComparison.Ordinal)) last = last.Substring(input.Length + 2);
            return last;
        }

        public static void Kill(Process process)
        {
            if (process == null) return;
            try
            {
                if (!process.HasExited) process.Kill();
            }
            catch (Exception e) when (e is InvalidOperationException || e is Win32Exception || e is NotSupportedException)
            {
                // Already gone.
            }
        }

        /// <summary>Fills <paramref name="buffer"/> from <paramref name="count"/> bytes of <paramref name="stream"/>; false when the stream ends first.</summary>
        public static bool ReadFull(Stream stream, byte[] buffer, int count)
        {
            var read = 0;
            while (read < count)
            {
                var got = stream.Read(buffer, read, count - read);
                if (got == 0) return false;
                read += got;
            }
            return true;
        }

        /// <summary>Reads "key=value" lines, as ffprobe writes them with "-of default=noprint_wrappers=1".</summary>
        public static Dictionary<string, string> KeyValues(string output)
        {
            var values = new Dictionary<string, string>();
            foreach (var line in output.Split('\n'))
            {
                var eq = line.IndexOf('=');
                if (eq > 0) values[line.Substring(0, eq).Trim()] = line.Substring(eq + 1).Trim();
            }
            return values;
        }
    }
}
