using System;
using System.IO;
using System.Text;
using Platform.Hosting;

namespace Desktop
{
    /// <summary>
    /// Writes the engine log to "mofeo.log" in the data folder. Each start, and each time the file
    /// passes <see cref="MaxBytes"/>, the file is moved on to "mofeo.log.1" (that one to ".2", and so
    /// on), keeping the last <see cref="KEPT"/> besides the one being written; a line is at most
    /// <see cref="MAX_LINE_CHARS"/> characters. The log never takes more than about (KEPT + 1) × MaxBytes.
    /// </summary>
    internal sealed class LogFile : IDisposable
    {
        public const string FILE_NAME = "mofeo.log";
        public const int KEPT = 3;
        public const long DEFAULT_MAX_BYTES = 8L * 1024 * 1024;
        public const int MAX_LINE_CHARS = 64 * 1024;

        readonly object _lock = new object();
        StreamWriter? _writer;
        long _written;

        public LogFile(string dataFolder, long maxBytes = DEFAULT_MAX_BYTES)
        {
            MaxBytes = maxBytes;
            Path = System.IO.Path.Combine(dataFolder, FILE_NAME);
            try
            {
                Directory.CreateDirectory(dataFolder);
                Open();
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Console.Error.WriteLine("mofeo: no log file in " + dataFolder + ": " + e.Message);
                _writer = null;
            }
        }

        public string Path { get; }
        public long MaxBytes { get; }

        // The files move on by one: mofeo.log.2 → .3, .1 → .2, mofeo.log → .1; the oldest goes.
        void Open()
        {
            for (var n = KEPT; n >= 1; n--)
            {
                var from = n == 1 ? Path : Path + "." + (n - 1);
                if (File.Exists(from)) File.Move(from, Path + "." + n, true);
            }
            _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            _written = 0;
        }

        public void Write(LogEntry entry)
        {
            var text = entry.ToString();
            // The log's own lines hold stack traces, not files; a line this long is a fault, kept short all the same.
            if (text.Length > MAX_LINE_CHARS) text = text.Substring(0, MAX_LINE_CHARS) + "… (" + text.Length + " characters in all)";
            var line = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + text;
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            lock (_lock)
            {
                if (_writer == null) return;
                try
                {
                    if (_written > 0 && _written + bytes > MaxBytes)
                    {
                        _writer.Dispose();
                        Open();
                    }
                    _writer.WriteLine(line);
                    _written += bytes;
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    // A full disk ends the file log; the run goes on.
                    Console.Error.WriteLine("mofeo: the log file " + Path + " could not be written (" + Platform.Services.Files.Problem(e) + "); logging there stops.");
                    _writer = null;
                }
            }
        }

        public void Dispose()
        {
            lock (_lock)
            {
                _writer?.Dispose();
                _writer = null;
            }
        }
    }
}
