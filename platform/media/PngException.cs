using System;

namespace Platform.Media
{
    /// <summary>A PNG that cannot be read; the message says why.</summary>
    public sealed class PngException : Exception
    {
        public PngException(string message) : base(message) { }
    }
}
