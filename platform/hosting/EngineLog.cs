using System;
using System.Collections.Generic;
using Lib.Hosting;

namespace Platform.Hosting
{
    /// <summary>
    /// The engine's log. Keeps the most recent entries in memory (tests read them) and hands
    /// every entry to the attached sinks (stderr, a file). Thread-safe: the journal writes from
    /// its own thread.
    /// </summary>
    public sealed class EngineLog : IHostLog
    {
        public const int KEPT_ENTRIES = 4096;

        readonly object _lock = new object();
        readonly List<LogEntry> _entries = new List<LogEntry>();
        readonly List<Action<LogEntry>> _sinks = new List<Action<LogEntry>>();

        public void AddSink(Action<LogEntry> sink)
        {
            lock (_lock) _sinks.Add(sink);
        }

        public IReadOnlyList<LogEntry> Entries
        {
            get
            {
                lock (_lock) return _entries.ToArray();
            }
        }

        public void Clear()
        {
            lock (_lock) _entries.Clear();
        }

        public void Log(string message) => Add(new LogEntry(LogKind.Plain, message, null));
        public void Detail(string message) => Add(new LogEntry(LogKind.Plain, message, null, isDetail: true));
        public void Warning(string message) => Add(new LogEntry(LogKind.Warning, message, null));
        public void Error(string message) => Add(new LogEntry(LogKind.Error, message, null));
        public void Exception(Exception exception) => Add(new LogEntry(LogKind.Exception, exception.ToString(), exception));

        void Add(LogEntry entry)
        {
            Action<LogEntry>[] sinks;
            lock (_lock)
            {
                if (_entries.Count >= KEPT_ENTRIES) _entries.RemoveRange(0, KEPT_ENTRIES / 2);
                _entries.Add(entry);
                sinks = _sinks.Count == 0 ? null : _sinks.ToArray();
            }
            if (sinks == null) return;
            foreach (var sink in sinks) sink(entry);
        }

        /// <summary>A sink that writes every entry but the details to standard error.</summary>
        public static void ToStderr(LogEntry entry)
        {
            if (!entry.IsDetail) Console.Error.WriteLine(entry.ToString());
        }
    }
}
