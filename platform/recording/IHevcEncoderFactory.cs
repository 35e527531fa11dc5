using System;

namespace Platform.Recording
{
    /// <summary>Makes HEVC encoders; each one writes a new file.</summary>
    public interface IHevcEncoderFactory
    {
        /// <summary>
        /// Starts a recording with <paramref name="settings"/>. <paramref name="onFinished"/> gets the
        /// path of the finished file on the main thread. Returns at once; an encoder that cannot
        /// start reports it through its status rather than by throwing.
        /// </summary>
        IVideoEncoder Create(EncoderSettings settings, Action<string> onFinished);
    }
}
