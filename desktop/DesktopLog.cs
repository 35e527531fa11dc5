using System;
using Platform.Hosting;

namespace Desktop
{
    /// <summary>Lines of the window layer: into the engine log when one runs, else to standard error.</summary>
    internal static class DesktopLog
    {
        public static void Info(string message)
        {
            var log = Engine.Current?.Log;
            if (log != null) log.Log("[desktop] " + message);
            else Console.Error.WriteLine("[desktop] " + message);
        }

        public static void Warning(string message)
        {
            var log = Engine.Current?.Log;
            if (log != null) log.Warning("[desktop] " + message);
            else Console.Error.WriteLine("Warning: [desktop] " + message);
        }
    }
}
