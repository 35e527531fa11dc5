using System;
using Platform.Render;

namespace Platform.Media
{
    /// <summary>The frame source of headless runs: whatever picture <see cref="Frame"/> holds when the capture reads it.</summary>
    public sealed class TextureFrameSource : IFrameSource
    {
        public TextureFrameSource(Texture2D frame = null) => Frame = frame;

        public Texture2D Frame { get; set; }

        public bool ReadFrame(Texture2D target)
        {
            var frame = Frame;
            if (frame == null) return false;
            var copy = new byte[frame.Pixels.Length];
            Buffer.BlockCopy(frame.Pixels, 0, copy, 0, copy.Length);
            target.SetPixels(frame.Width, frame.Height, copy);
            return true;
        }
    }
}
