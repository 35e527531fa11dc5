using System;

namespace Platform.Media
{
    /// <summary>A video that cannot be decoded; the message says why. Reported through the player's error event.</summary>
    internal sealed class VideoException : Exception
    {
        public VideoException(string message) : base(message) { }
    }
}
