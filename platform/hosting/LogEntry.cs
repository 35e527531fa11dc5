using System;

namespace Platform.Hosting
{
    public readonly struct LogEntry
    {
        public LogEntry(LogKind kind, string text, Exception exception, bool isDetail = false)
        {
            Kind = kind;
            Text = text;
            Exception = exception;
            IsDetail = isDetail;
        }

        /// <summary>A plain entry for the log file only (<see cref="Lib.Hosting.IHostLog.Detail"/>): the console leaves it out.</summary>
        public bool IsDetail { get; }

        public LogKind Kind { get; }
        public string Text { get; }
        public Exception Exception { get; }

        public override string ToString() => Kind == LogKind.Plain ? Text : Kind + ": " + Text;
    }
}
