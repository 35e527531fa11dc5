using System;

namespace Platform.Hosting
{
    public readonly struct LogEntry
    {
        public LogEntry(LogKind kind, string text, Exception exception)
        {
            Kind = kind;
            Text = text;
            Exception = exception;
        }

        public LogKind Kind { get; }
        public string Text { get; }
        public Exception Exception { get; }

        public override string ToString() => Kind == LogKind.Plain ? Text : Kind + ": " + Text;
    }
}
