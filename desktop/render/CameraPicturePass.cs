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
    /// The camera blur material finds its pixels in the camera frame (blurred by
    /// <see cref="CameraBlurPass"/>) through <see cref="Placement"/>, so nothing needs a copy of
    /// the drawn picture.
    /// </summary>
    internal sealed class CameraPicturePass
    {
        readonly GpuTextureCache _textures;
        readonly BackgroundPass? _background;
        // Without a camera frame the picture is the clear colour, and so is what the blur samples.
        readonly EngineTexture _clearColor = new EngineTexture(1, 1, "clear colour");
        EngineColor _clearColorShown;
        EngineColor _clear;
        SourceRect _source;
        int _width, _height;

        /// <param name="background">Changes the background behind the person when the camera asks for it; null: never.</param>
        public CameraPicturePass(GpuTextureCache textures, BackgroundPass? background = null)
        {
            _textures = textures;
            _background = background;
            _clearColor.Fill(EngineColor.Black);
            _clearColorShown = EngineColor.Black;
        }

        /// <summary>The texture the picture was drawn from in the last frame.</summary>
        public RlTexture Texture { get; private set; }

        /// <summary>Where the target's pixels find their picture in <see cref="Texture"/>.</summary>
        public PicturePlacement Placement { get; private set; }

        /// <summary>Whether the last frame had a camera frame (else the picture is the clear colour).</summary>
        public bool HasFrame { get; private set; }

        /// <summary>
        /// Finds this frame's picture for a target of <paramref name="width"/> x <paramref name="height"/>:
        /// the camera frame's texture (uploaded when it changed) and where it lies. Before <see cref="Draw"/>,
        /// outside any target's drawing.
        /// </summary>
        public void Prepare(EngineCamera? camera, int width, int height)
        {
            _clear = camera?.ClearColor ?? EngineColor.Black;
            var picture = camera?.Background;
            HasFrame = picture != null;
            _width = width;
            _height = height;
            if (picture == null)
            {
                _background?.Prepare(camera, null, default, width, height);
                ShowClearColor(_clear);
                return;
            }
            Texture = _textures.Get(picture);
            _source = CoverFit.Source(picture.Width, picture.Height, width, height, camera!.MirrorBackground != camera.FlipPicture);
            Placement = new PicturePlacement(_source, picture.Width, picture.Height, width, height);
            _background?.Prepare(camera, picture, Texture, width, height);
        }

        /// <summary>Fills the target being drawn with the prepared picture, depth included.</summary>
        public void Draw()
        {
            Raylib.ClearBackground(SceneRenderer.ToRl(_clear, opaque: true));
            if (!HasFrame) return;
            Rlgl.DisableColorBlend();
            var composited = _background != null && _background.Active;
            if (composited) _background!.Begin(_width, _height);
            Raylib.DrawTexturePro(Texture, new Rectangle(_source.X, _source.Y, _source.Width, _source.Height),
                new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            if (composited) BackgroundPass.End();
            Rlgl.EnableColorBlend();
        }

        void ShowClearColor(EngineColor clear)
        {
            if (!clear.Equals(_clearColorShown))
            {
                _clearColor.Fill(new EngineColor(clear.R, clear.G, clear.B, 1f));
                _clearColorShown = clear;
            }
            Texture = _textures.Get(_clearColor);
            Placement = PicturePlacement.Plain(_width, _height);
        }
    }
}
