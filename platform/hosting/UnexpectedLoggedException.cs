using System;
using System.Collections.Generic;
using System.Text;

namespace Platform.Hosting
{
    /// <summary>A headless run logged exceptions that its test did not declare expected.</summary>
    public sealed class UnexpectedLoggedException : Exception
    {
        public UnexpectedLoggedException(IReadOnlyList<LogEntry> entries) : base(Describe(entries))
        {
            Entries = entries;
        }

        public IReadOnlyList<LogEntry> Entries { get; }

        static string Describe(IReadOnlyList<LogEntry> entries)
        {
            var text = new StringBuilder();
            text.Append("The engine logged ").Append(entries.Count).Append(entries.Count == 1 ? " exception" : " exceptions")
                .Append(" that the test did not expect:");
            foreach (var e in entries) text.Append('\n').Append(e.Text);
            return text.ToString();
        }
    }
}
