using System;
using System.Collections.Generic;

namespace Platform.Media
{
    /// <summary>Starts a program with an argument list, without a shell. Tests put a recorder in its place.</summary>
    public interface IProcessLauncher
    {
        /// <summary>
        /// Starts <paramref name="command"/> and returns without waiting for it. False, with the
        /// reason, when it could not be started. <paramref name="onExited"/>, when given, later gets
        /// the exit code on a worker thread. <paramref name="standardInput"/>, when given, is written to
        /// the program's standard input, which is then closed.
        /// </summary>
        bool TryStart(string command, IReadOnlyList<string> arguments, Action<int> onExited, out string error, byte[] standardInput = null);
    }
}
