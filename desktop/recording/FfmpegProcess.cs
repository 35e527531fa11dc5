using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.Diagnostics;
using System.IO;

namespace Desktop.Recording
{
    /// <summary>One ffmpeg run fed on its standard input; keeps the last lines it wrote to standard error.</summary>
    internal sealed class FfmpegProcess : IDisposable
    {
        const int KEPT_ERROR_LINES = 12;

        readonly Process _process;
        readonly Queue<string> _errorLines = new Queue<string>();

        FfmpegProcess(Process process)
        {
            _process = process;
        }

        /// <summary>Starts <paramref name="ffmpeg"/> with <paramref name="arguments"/>, without a shell.</summary>
        public static FfmpegProcess Start(string ffmpeg, IReadOnlyList<string> arguments)
        {
            var info = new ProcessStartInfo(ffmpeg)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardError = true,
                RedirectStandardOutput = false,
            };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            var run = new FfmpegProcess(new Process { StartInfo = info });
            run._process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) run.KeepErrorLine(e.Data);
            };
            run._process.Start();
            run._process.BeginErrorReadLine();
            return run;
        }

        public Stream Input => _process.StandardInput.BaseStream;

        public bool HasExited
        {
            get
            {
                try
                {
                    return _process.HasExited;
                }
                catch (InvalidOperationException)
                {
                    return true;
                }
            }
        }

        public int ExitCode => _process.ExitCode;

        /// <summary>": " and the last lines ffmpeg wrote to standard error; empty when it wrote none.</summary>
        public string ErrorTail()
        {
            lock (_errorLines)
            {
                return _errorLines.Count == 0 ? "" : ":\n" + string.Join("\n", _errorLines);
            }
        }

        public void CloseInput() => _process.StandardInput.Close();

        /// <summary>Waits for the end (and for the error lines it wrote); false when it still runs after <paramref name="milliseconds"/> (-1: no limit).</summary>
        public bool WaitForExit(int milliseconds = -1)
        {
            try
            {
                if (milliseconds >= 0 && !_process.WaitForExit(milliseconds)) return false;
                _process.WaitForExit();
                return true;
            }
            catch (Exception e) when (e is InvalidOperationException || e is Win32Exception)
            {
                return true;
            }
        }

        public void Kill()
        {
            try
            {
                if (!_process.HasExited) _process.Kill();
            }
            catch (Exception e) when (e is InvalidOperationException || e is Win32Exception || e is NotSupportedException) { }
        }

        void KeepErrorLine(string line)
        {
            if (string.IsNullOrWhiteSpace(line)) return;
            lock (_errorLines)
            {
                _errorLines.Enqueue(line);
                while (_errorLines.Count > KEPT_ERROR_LINES) _errorLines.Dequeue();
            }
        }

        public void Dispose() => _process.Dispose();
    }
}
