using System;
using Raylib_cs;

namespace Desktop.Render
{
    /// <summary>
    /// The off-screen pictures of one frame, sized like the window. The camera's picture (the camera
    /// frame, the meshes and the canvases the camera draws) is what the window shows under the UI and
    /// what photos, recordings and the virtual camera read. With antialiasing the camera frame and
    /// the meshes are drawn into <see cref="Multisample"/> and resolved into the picture. Made only on
    /// the frames that need them: <see cref="Recorded"/>, the picture flipped for photos and
    /// recordings saved the other way round than the screen shows, and <see cref="Frame"/>, the whole
    /// frame with the UI for screen grabs (otherwise the UI goes straight into the window).
    /// All are GL render targets, so their rows are stored bottom row first.
    /// </summary>
    internal sealed class FrameTargets : IDisposable
    {
        int _wantedSamples = 1;

        public RenderTexture2D Picture { get; private set; }

        /// <summary>The whole frame as the window shows it, for screen grabs; made at the first frame one is wanted.</summary>
        public RenderTexture2D Frame { get; private set; }

        /// <summary>The picture as photos and recordings hold it when it is flipped against the screen; made at the first such frame.</summary>
        public RenderTexture2D Recorded { get; private set; }

        /// <summary>The virtual camera's picture: its crop of the camera picture at its own size; made while it runs.</summary>
        public RenderTexture2D Call { get; private set; }

        /// <summary>Whether the last frame's photos and recordings read <see cref="Recorded"/> rather than <see cref="Picture"/>.</summary>
        public bool RecordedInUse { get; set; }

        /// <summary>What photos and recordings read.</summary>
        public RenderTexture2D RecordedPicture => RecordedInUse ? Recorded : Picture;

        /// <summary>Where the camera frame and the 3D pass are drawn when antialiased; null without multisampling.</summary>
        public MultisampleTarget? Multisample { get; private set; }

        /// <summary>Why there is no <see cref="Multisample"/> although it was wanted; null otherwise.</summary>
        public string? MultisampleProblem { get; private set; }

        public int Width { get; private set; }
        public int Height { get; private set; }
        public bool IsReady => Width > 0 && Height > 0;

        /// <summary>Samples per pixel the 3D pass is to have (1: none); set before the first <see cref="Ensure"/>.</summary>
        public int WantedSamples
        {
            get => _wantedSamples;
            set => _wantedSamples = Math.Max(1, value);
        }

        /// <summary>Makes the targets <paramref name="width"/> x <paramref name="height"/>; false when that size is empty.</summary>
        public bool Ensure(int width, int height)
        {
            if (width <= 0 || height <= 0) return IsReady;
            if (width == Width && height == Height) return true;
            Release();
            // The picture has a depth buffer of its own: without multisampling the 3D pass is drawn into it.
            Picture = Raylib.LoadRenderTexture(width, height);
            // Shown and read at its own size: no filtering needed.
            Raylib.SetTextureFilter(Picture.Texture, TextureFilter.Point);
            // Once the driver has turned multisampling down, the meshes go straight into the picture.
            if (_wantedSamples > 1 && MultisampleProblem == null)
            {
                Multisample = MultisampleTarget.TryCreate(width, height, _wantedSamples, out var problem);
                MultisampleProblem = problem;
            }
            Width = width;
            Height = height;
            return true;
        }

        /// <summary>The target the camera frame and the 3D pass draw into: the multisampled one when there is one, else the picture.</summary>
        public RenderTexture2D SceneTarget => Multisample?.AsRenderTexture ?? Picture;

        /// <summary>
        /// Makes <paramref name="other"/> (a target of the same size, drawn from the picture) the picture, and
        /// hands the old picture back in its place: a pass over the whole picture needs no copy back.
        /// </summary>
        public void ExchangePicture(ref RenderTexture2D other)
        {
            if (other.Texture.Width != Width || other.Texture.Height != Height)
                throw new ArgumentException("The target is not the picture's size.", nameof(other));
            (Picture, other) = (other, Picture);
        }

        /// <summary>After the 3D pass: its samples averaged into the picture (nothing to do without multisampling).</summary>
        public void ResolveScene() => Multisample?.ResolveInto(Picture);

        /// <summary>Makes <see cref="Recorded"/> when it is not there yet.</summary>
        public void EnsureRecorded()
        {
            if (!IsReady || Recorded.Id != 0) return;
            Recorded = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(Recorded.Texture, TextureFilter.Point);
        }

        /// <summary>Makes <see cref="Frame"/> when it is not there yet.</summary>
        public void EnsureFrame()
        {
            if (!IsReady || Frame.Id != 0) return;
            Frame = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(Frame.Texture, TextureFilter.Bilinear);
        }

        /// <summary>Makes <see cref="Call"/> at <paramref name="width"/> x <paramref name="height"/> (again when the size changed).</summary>
        public void EnsureCall(int width, int height)
        {
            var call = Call;
            if (EnsureSize(ref call, width, height, TextureFilter.Bilinear)) Call = call;
        }

        /// <summary>
        /// Makes <paramref name="target"/> <paramref name="width"/> x <paramref name="height"/>, read through
        /// <paramref name="filter"/>, when it is not there yet or has another size; true when it was made.
        /// </summary>
        public static bool EnsureSize(ref RenderTexture2D target, int width, int height, TextureFilter filter)
        {
            if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return false;
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, filter);
            return true;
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
            Raylib.UnloadRenderTexture(Picture);
            if (Frame.Id != 0) Raylib.UnloadRenderTexture(Frame);
            if (Recorded.Id != 0) Raylib.UnloadRenderTexture(Recorded);
            Frame = default;
            Recorded = default;
            if (Call.Id != 0) Raylib.UnloadRenderTexture(Call);
            Call = default;
            RecordedInUse = false;
            Multisample?.Dispose();
            Multisample = null;
            Picture = default;
            Width = Height = 0;
        }

        public void Dispose() => Release();
    }
}
