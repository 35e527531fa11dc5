using System;
using Raylib_cs;

namespace Desktop.Render
{
    /// <summary>
    /// The off-screen pictures of one frame, sized like the window: the background as shown
    /// (the camera blur samples it), the camera's picture (the background, the meshes and the
    /// canvases the camera draws: what photos and recordings hold), and the finished frame (the
    /// picture with the UI over it: shown, then read by screen grabs). The meshes are drawn into
    /// <see cref="Multisample"/> when the driver has multisampling, then resolved into the picture.
    /// All are GL render targets, so their rows are stored bottom row first.
    /// </summary>
    internal sealed class FrameTargets : IDisposable
    {
        public RenderTexture2D Background { get; private set; }
        public RenderTexture2D Picture { get; private set; }
        public RenderTexture2D Frame { get; private set; }

        /// <summary>The picture as photos and recordings hold it when it is flipped against the screen; made at the first such frame.</summary>
        public RenderTexture2D Recorded { get; private set; }

        /// <summary>The virtual camera's picture: its crop of the camera picture at its own size; made while it runs.</summary>
        public RenderTexture2D Call { get; private set; }

        /// <summary>Whether the last frame's photos and recordings read <see cref="Recorded"/> rather than <see cref="Picture"/>.</summary>
        public bool RecordedInUse { get; set; }

        /// <summary>What photos and recordings read.</summary>
        public RenderTexture2D RecordedPicture => RecordedInUse ? Recorded : Picture;

        /// <summary>Where the 3D pass is drawn; null without multisampling.</summary>
        public MultisampleTarget Multisample { get; private set; }

        /// <summary>Why there is no <see cref="Multisample"/>; null while multisampling works.</summary>
        public string MultisampleProblem { get; private set; }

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
            Picture = Raylib.LoadRenderTexture(width, height);
            Frame = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(Background.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(Background.Texture, TextureWrap.Clamp);
            Raylib.SetTextureFilter(Picture.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(Frame.Texture, TextureFilter.Bilinear);
            // Once the driver has turned multisampling down, the meshes go straight into the picture.
            if (MultisampleProblem == null)
            {
                Multisample = MultisampleTarget.TryCreate(width, height, out var problem);
                MultisampleProblem = problem;
            }
            Width = width;
            Height = height;
            return true;
        }

        /// <summary>The target the 3D pass draws into: the multisampled one when there is one, else the picture.</summary>
        public RenderTexture2D MeshTarget => Multisample?.AsRenderTexture ?? Picture;

        /// <summary>After the 3D pass: its samples averaged into the picture (nothing to do without multisampling).</summary>
        public void ResolveMeshes() => Multisample?.ResolveInto(Picture);

        /// <summary>Makes <see cref="Recorded"/> when it is not there yet.</summary>
        public void EnsureRecorded()
        {
            if (!IsReady || Recorded.Id != 0) return;
            Recorded = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(Recorded.Texture, TextureFilter.Bilinear);
        }

        /// <summary>Makes <see cref="Call"/> at <paramref name="width"/> x <paramref name="height"/> (again when the size changed).</summary>
        public void EnsureCall(int width, int height)
        {
            if (Call.Id != 0 && Call.Texture.Width == width && Call.Texture.Height == height) return;
            if (Call.Id != 0) Raylib.UnloadRenderTexture(Call);
            Call = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(Call.Texture, TextureFilter.Bilinear);
        }

        /// <summary>Draws a target's picture upright and flipped left to right over <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
        public static void DrawFlipped(RenderTexture2D target, int width, int height)
        {
            var source = new Rectangle(0, 0, -target.Texture.Width, -target.Texture.Height);
            Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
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
            Raylib.UnloadRenderTexture(Picture);
            Raylib.UnloadRenderTexture(Frame);
            if (Recorded.Id != 0) Raylib.UnloadRenderTexture(Recorded);
            Recorded = default;
            if (Call.Id != 0) Raylib.UnloadRenderTexture(Call);
            Call = default;
            RecordedInUse = false;
            Multisample?.Dispose();
            Multisample = null;
            Background = default;
            Picture = default;
            Frame = default;
            Width = Height = 0;
        }

        public void Dispose() => Release();
    }
}
