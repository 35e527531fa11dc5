using System;

namespace Lib.Hosting
{
    /// <summary>The host's log: plain, warning, error and exception entries.</summary>
    public interface IHostLog
    {
        void Log(string message);

        /// <summary>
        /// A plain entry that is of use only to whoever reads the log afterwards (a value dumped, a
        /// step counted): kept in the log, not shown on the console. A log with no such place writes it as plain.
        /// </summary>
        void Detail(string message) => Log(message);

        void Warning(string message);
        void Error(string message);
        void Exception(Exception exception);
    }
}
