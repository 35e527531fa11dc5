using System;
using System.IO;
using System.Text;
using Platform.Hosting;

namespace Desktop
{
    /// <summary>Writes the engine log to "mofeo.log" in the data folder; the previous run's log is kept as "mofeo.log.1".</summary>
    internal sealed class LogFile : IDisposable
    {
        public const string FILE_NAME = "mofeo.log";

        readonly object _lock = new object();
        StreamWriter _writer;

        public LogFile(string dataFolder)
        {
            try
            {
                Directory.CreateDirectory(dataFolder);
                Path = System.IO.Path.Combine(dataFolder, FILE_NAME);
                if (File.Exists(Path)) File.Move(Path, Path + ".1", true);
                _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Console.Error.WriteLine("mofeo: no log file in " + dataFolder + ": " + e.Message);
                _writer = null;
            }
        }

        public string Path { get; }

        public void Write(LogEntry entry)
        {
            lock (_lock)
            {
                if (_writer == null) return;
                try
                {
                    _writer.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff") + " " + entry);
                }
                catch (IOException)
                {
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
