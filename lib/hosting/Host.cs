using System;
using System.Diagnostics.CodeAnalysis;

namespace Lib.Hosting
{
    /// <summary>The host the runtime is installed on. Set by the engine before the runtime starts.</summary>
    public static class Host
    {
        static IHostLog _log = new StderrLog();

        /// <summary>Null until the engine installs itself, and again after it uninstalls.</summary>
        public static IHostLoop? Loop { get; private set; }

        /// <summary>The installed loop, for the runtime parts that cannot run without one.</summary>
        internal static IHostLoop InstalledLoop => Loop ?? throw new InvalidOperationException("No host loop is installed.");

        /// <summary>Setting null puts back the standard-error log.</summary>
        [AllowNull]
        public static IHostLog Log
        {
            get => _log;
            set => _log = value ?? new StderrLog();
        }

        public static void Install(IHostLoop loop, IHostLog? log)
        {
            Loop = loop;
            Log = log;
        }

        public static void Uninstall()
        {
            Loop = null;
            _log = new StderrLog();
        }

        sealed class StderrLog : IHostLog
        {
            public void Log(string message) => Console.Error.WriteLine(message);
            public void Warning(string message) => Console.Error.WriteLine("warning: " + message);
            public void Error(string message) => Console.Error.WriteLine("error: " + message);
            public void Exception(Exception exception) => Console.Error.WriteLine(exception);
        }
    }
}
