using System;
using System.IO;

namespace Kesh.Loopback
{
    /// <summary>The stand-in could not be set up; the message says why (no free port, or the system refused a listener).</summary>
    public sealed class LoopbackUnavailableException : IOException
    {
        public LoopbackUnavailableException(string why, Exception inner = null) : base(why, inner) { }
    }
}
