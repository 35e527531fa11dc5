using System;

namespace Platform.Recording
{
    public static class VideoEncoderFrames
    {
        /// <summary>Adds a frame, RGBA8 with the top row first, <c>Width x Height x 4</c> bytes (any other length is left out). The array is not kept.</summary>
        public static void CommitFrame(this IVideoEncoder encoder, byte[] rgba, long timestamp)
        {
            ArgumentNullException.ThrowIfNull(encoder);
            ArgumentNullException.ThrowIfNull(rgba);
            encoder.CommitFrame(new FramePixels(rgba, encoder.Settings.Width, encoder.Settings.Height, bottomRowFirst: false), timestamp);
        }
    }
}
