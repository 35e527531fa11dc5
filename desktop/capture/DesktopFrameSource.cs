using System;
using Desktop.Render;
using Platform.Media;
using Raylib_cs;
using EngineTexture = Platform.Render.Texture2D;

namespace Desktop.Capture
{
    /// <summary>
    /// Hands out the last finished picture of one of the window's targets (the whole frame, or the
    /// camera's picture without the UI over it) as RGBA bytes, top row first, every pixel opaque.
    /// Call it on the main thread; a picture is finished during the engine's render phase, so
    /// end-of-frame actions of the engine read the one just drawn, and a read at any other point
    /// of a frame gets the previous one.
    /// </summary>
    public sealed unsafe class DesktopFrameSource : IFrameSource
    {
        readonly FrameTargets _targets;
        readonly Func<FrameTargets, RenderTexture2D> _target;
        bool _leftOut;

        internal DesktopFrameSource(FrameTargets targets, Func<FrameTargets, RenderTexture2D> target)
        {
            _targets = targets;
            _target = target;
        }

        /// <summary>Frames finished so far.</summary>
        public long FrameCount { get; private set; }

        public bool HasFrame => FrameCount > 0 && !_leftOut && _targets.IsReady;
        public int Width => HasFrame ? _targets.Width : 0;
        public int Height => HasFrame ? _targets.Height : 0;

        internal void FrameFinished()
        {
            FrameCount++;
            _leftOut = false;
        }

        /// <summary>The last frame was not kept in this source's target (nobody was to read it): there is no frame to read until the next one is.</summary>
        internal void FrameLeftOut() => _leftOut = true;

        /// <summary>The last finished frame; null before the first one.</summary>
        public byte[]? ReadLastFrame(out int width, out int height)
        {
            width = height = 0;
            if (!HasFrame) return null;
            width = _targets.Width;
            height = _targets.Height;
            var pixels = new byte[width * height * 4];
            ReadLastFrame(pixels);
            return pixels;
        }

        /// <summary>Reads the last finished frame into <paramref name="rgba"/> (Width x Height x 4 bytes); false before the first frame.</summary>
        public bool ReadLastFrame(byte[] rgba)
        {
            if (!HasFrame) return false;
            var w = _targets.Width;
            var h = _targets.Height;
            var rowBytes = w * 4;
            if (rgba == null || rgba.Length < rowBytes * h) throw new ArgumentException("The buffer is smaller than the frame.", nameof(rgba));
            var texture = _target(_targets).Texture;
            var data = (byte*)Rlgl.ReadTexturePixels(texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
            if (data == null) return false;
            try
            {
                // GL keeps the bottom row first.
                fixed (byte* dst = rgba)
                {
                    for (var y = 0; y < h; y++)
                    {
                        var src = data + (long)(h - 1 - y) * rowBytes;
                        var row = dst + (long)y * rowBytes;
                        Buffer.MemoryCopy(src, row, rowBytes, rowBytes);
                        for (var x = 3; x < rowBytes; x += 4) row[x] = 255;
                    }
                }
            }
            finally
            {
                Raylib.MemFree(data);
            }
            return true;
        }

        /// <summary>Copies the last finished frame into <paramref name="target"/>, which takes the frame's size.</summary>
        public bool ReadFrame(EngineTexture target)
        {
            if (!HasFrame) return false;
            if (target.Width == _targets.Width && target.Height == _targets.Height)
            {
                if (!ReadLastFrame(target.Pixels)) return false;
                target.MarkChanged();
                return true;
            }
            var pixels = ReadLastFrame(out var w, out var h);
            if (pixels == null) return false;
            target.SetPixels(w, h, pixels);
            return true;
        }
    }
}
