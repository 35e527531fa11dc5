using System;

namespace Lib.Hosting
{
    /// <summary>The host's log: plain, warning, error and exception entries.</summary>
    public interface IHostLog
    {
        void Log(string message);
        void Warning(string message);
        void Error(string message);
        void Exception(Exception exception);
    }
}
