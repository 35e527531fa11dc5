using System;
using Raylib_cs;

namespace Desktop.Render
{
    /// <summary>
    /// The off-screen pictures of one frame, sized like the window: the background as shown
    /// (the camera blur samples it) and the finished frame (shown, then read by screen grabs).
    /// Both are GL render textures, so their rows are stored bottom row first.
    /// </summary>
    internal sealed class FrameTargets : IDisposable
    {
        public RenderTexture2D Background { get; private set; }
        public RenderTexture2D Frame { get; private set; }
        public int Width { get; private set; }
        public int Height { get; private set; }
        public bool IsReady => Width > 0 && Height > 0;

        /// <summary>Makes the targets <paramref name="width"/> x <paramref name="height"/>; false when that size is empty.</summary>
        public bool Ensure(int width, int height)
        {
            if (width <= 0 || height <= 0) return IsReady;
            if (width == Width && height == Height) return true;
            Release();
            Background = Raylib.LoadRenderTexture(width, height);
            Frame = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(Background.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(Background.Texture, TextureWrap.Clamp);
            Raylib.SetTextureFilter(Frame.Texture, TextureFilter.Bilinear);
            Width = width;
            Height = height;
            return true;
        }

        /// <summary>Draws a target's picture upright over <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
        public static void DrawUpright(RenderTexture2D target, int width, int height)
        {
            var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        }

        void Release()
        {
            if (!IsReady) return;
            Raylib.UnloadRenderTexture(Background);
            Raylib.UnloadRenderTexture(Frame);
            Background = default;
            Frame = default;
            Width = Height = 0;
        }

        public void Dispose() => Release();
    }
}
