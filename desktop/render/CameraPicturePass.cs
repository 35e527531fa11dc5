using System.Numerics;
using Platform.Render;
using Raylib_cs;
using EngineCamera = Platform.Render.Camera;
using EngineColor = Platform.Render.Color;
using EngineTexture = Platform.Render.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Desktop.Render
{
    /// <summary>
    /// The camera's frame as the scene camera shows it: over the camera's clear colour, cover-fitted
    /// to the target and mirrored as asked. It is drawn once a frame, first thing into the target the
    /// 3D pass then draws into, and it is the one place where the camera frame becomes the picture:
    /// a step that changes the picture as a whole (compositing it with something else) belongs here.
    /// The camera blur material samples the same frame through <see cref="Texture"/> and
    /// <see cref="Origin"/> / <see cref="Span"/>, so nothing needs a copy of the drawn picture.
    /// </summary>
    internal sealed class CameraPicturePass
    {
        readonly GpuTextureCache _textures;
        // Without a camera frame the picture is the clear colour, and so is what the blur samples.
        readonly EngineTexture _clearColor = new EngineTexture(1, 1, "clear colour");
        EngineColor _clearColorShown;

        public CameraPicturePass(GpuTextureCache textures)
        {
            _textures = textures;
            _clearColor.Fill(EngineColor.Black);
            _clearColorShown = EngineColor.Black;
        }

        /// <summary>The texture the picture was drawn from in the last frame.</summary>
        public RlTexture Texture { get; private set; }

        /// <summary>Its size in texels.</summary>
        public Vector2 TextureSize { get; private set; } = Vector2.One;

        /// <summary>
        /// Where a target pixel's picture is in <see cref="Texture"/>: at texture coordinates
        /// <c>Origin + Span * gl_FragCoord.xy / targetSize</c> (GL pixel coordinates, bottom row first).
        /// </summary>
        public Vector2 Origin { get; private set; }
        public Vector2 Span { get; private set; }

        /// <summary>Fills the target being drawn (<paramref name="width"/> x <paramref name="height"/>), depth included.</summary>
        public void Draw(EngineCamera camera, int width, int height)
        {
            var clear = camera?.ClearColor ?? EngineColor.Black;
            Raylib.ClearBackground(SceneRenderer.ToRl(clear, opaque: true));
            var picture = camera?.Background;
            if (picture == null)
            {
                ShowClearColor(clear);
                return;
            }
            var texture = _textures.Get(picture);
            var src = CoverFit.Source(picture.Width, picture.Height, width, height, camera.MirrorBackground != camera.FlipPicture);
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(texture, new Rectangle(src.X, src.Y, src.Width, src.Height),
                new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();

            // The target's top row shows the source rectangle's top (texture row src.Y); a negative
            // width shows it mirrored, its right edge at the target's left.
            Texture = texture;
            TextureSize = new Vector2(picture.Width, picture.Height);
            var left = src.Width < 0 ? src.X - src.Width : src.X;
            Origin = new Vector2(left / picture.Width, (src.Y + src.Height) / picture.Height);
            Span = new Vector2(src.Width / picture.Width, -src.Height / picture.Height);
        }

        void ShowClearColor(EngineColor clear)
        {
            if (!clear.Equals(_clearColorShown))
            {
                _clearColor.Fill(new EngineColor(clear.R, clear.G, clear.B, 1f));
                _clearColorShown = clear;
            }
            Texture = _textures.Get(_clearColor);
            TextureSize = Vector2.One;
            Origin = new Vector2(0.5f, 0.5f);
            Span = Vector2.Zero;
        }
    }
}
