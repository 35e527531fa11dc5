using System;
using System.Numerics;
using Platform.Render;
using Raylib_cs;
using Tracking.Segmentation;
using EngineCamera = Platform.Render.Camera;
using EngineTexture = Platform.Render.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Desktop.Render
{
    /// <summary>
    /// The camera's background changed behind the person: blurred, a picture, or a colour. The person's matte comes
    /// from the segmentation on its worker (<see cref="MatteFeed"/>) as the guided filter's coefficients on a small
    /// grid; <see cref="CameraPicturePass"/> draws the camera frame through this pass's shader, which works out per
    /// pixel the share of person from that pixel's own colour (so the outline is as sharp as the picture) and mixes
    /// the frame with the background by it. The blur is made at a quarter of the frame's size, where it costs a
    /// sixteenth. Nothing of this runs while the background is left as it is.
    /// </summary>
    internal sealed unsafe class BackgroundPass : IDisposable
    {
        const int GL_TEXTURE_MAG_FILTER = 0x2800, GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803;
        const int GL_LINEAR = 0x2601, GL_CLAMP_TO_EDGE = 0x812F;
        const int MODE_BLUR = 0, MODE_PICTURE = 1, MODE_COLOUR = 2;

        /// <summary>The blur is made at the frame's size divided by this.</summary>
        public const int BLUR_SCALE = 4;

        readonly MatteFeed _feed;
        readonly GpuTextureCache _textures;
        readonly CameraBlurPass _blur = new CameraBlurPass();
        Shader _shader;
        bool _shaderTried;
        int _locCoefficients, _locMask, _locBackground, _locMode, _locColour, _locTargetSize, _locOrigin, _locSpan, _locGrid;
        RlTexture _coefficients, _mask;
        RenderTexture2D _small;
        RlTexture _background;
        PicturePlacement _backgroundPlacement;
        int _mode;
        Vector4 _colour;
        bool _active;
        bool _firstTold;

        /// <summary>The start of the log line said when the first matte is drawn.</summary>
        public const string FIRST_MATTE = "Background: the first person matte";

        public BackgroundPass(MatteFeed feed, GpuTextureCache textures)
        {
            _feed = feed;
            _textures = textures;
        }

        public MatteFeed Feed => _feed;

        /// <summary>True when this frame's picture is drawn through the pass (<see cref="Begin"/>, <see cref="End"/>).</summary>
        public bool Active => _active;

        /// <summary>
        /// This frame's background for <paramref name="camera"/>'s <paramref name="frame"/> (drawn from
        /// <paramref name="frameTexture"/>) on a target of <paramref name="width"/> × <paramref name="height"/>.
        /// Outside any target's drawing.
        /// </summary>
        public void Prepare(EngineCamera? camera, EngineTexture? frame, RlTexture frameTexture, int width, int height)
        {
            _active = false;
            var effects = camera?.Effects;
            var wanted = effects != null && effects.Active && frame != null;
            _feed.Update(wanted, frame?.Pixels, frame?.Width ?? 0, frame?.Height ?? 0, frame?.Version ?? 0);
            if (!wanted || effects == null || frame == null) return;
            effects.Problem = _feed.Problem;
            if (_feed.Problem != null || _feed.Matte == null || !EnsureShader()) return;
            if (_feed.Fresh)
            {
                Upload(_feed.Matte);
                if (!_firstTold)
                {
                    _firstTold = true;
                    var m = _feed.Matte;
                    DesktopLog.Info(FIRST_MATTE + " for a " + m.PictureWidth + "×" + m.PictureHeight + " picture (" + m.Width + "×" + m.Height
                        + " grid; model " + m.ModelMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms, filters "
                        + m.FilterMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms)");
                }
            }

            switch (effects.Background)
            {
                case BackgroundMode.Blur:
                    _mode = MODE_BLUR;
                    _background = Blurred(frameTexture, frame.Width, frame.Height, effects.BlurStrength);
                    break;
                case BackgroundMode.Picture when effects.Picture != null:
                    _mode = MODE_PICTURE;
                    _background = _textures.Get(effects.Picture);
                    var source = CoverFit.Source(effects.Picture.Width, effects.Picture.Height, width, height);
                    _backgroundPlacement = new PicturePlacement(source, effects.Picture.Width, effects.Picture.Height, width, height);
                    break;
                default:
                    _mode = MODE_COLOUR;
                    _background = frameTexture;
                    break;
            }
            var c = effects.Colour;
            _colour = new Vector4(c.R, c.G, c.B, 1f);
            _active = true;
        }

        /// <summary>Starts drawing the frame through the pass; the frame's texture coordinates are the frame's own (0..1, top row first).</summary>
        public void Begin(int width, int height)
        {
            Raylib.BeginShaderMode(_shader);
            Raylib.SetShaderValue(_shader, _locMode, _mode, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_shader, _locColour, _colour, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locTargetSize, new Vector2(width, height), ShaderUniformDataType.Vec2);
            var placement = _mode == MODE_PICTURE ? _backgroundPlacement : PicturePlacement.Plain(width, height);
            Raylib.SetShaderValue(_shader, _locOrigin, placement.Origin, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _locSpan, placement.Span, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _locGrid, new Vector2(_coefficients.Width, _coefficients.Height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValueTexture(_shader, _locCoefficients, _coefficients);
            Raylib.SetShaderValueTexture(_shader, _locMask, _mask);
            Raylib.SetShaderValueTexture(_shader, _locBackground, _background);
        }

        public static void End() => Raylib.EndShaderMode();

        /// <summary>Ends a frame: blurs not drawn are let go.</summary>
        public void EndFrame() => _blur.EndFrame();

        RlTexture Blurred(RlTexture frame, int frameWidth, int frameHeight, float strength)
        {
            int w = Math.Max(1, frameWidth / BLUR_SCALE), h = Math.Max(1, frameHeight / BLUR_SCALE);
            if (FrameTargets.EnsureSize(ref _small, w, h, TextureFilter.Bilinear)) Raylib.SetTextureWrap(_small.Texture, TextureWrap.Clamp);
            // Drawn upside down into the target, which keeps its rows bottom first: its texture then has the frame's orientation.
            Raylib.BeginTextureMode(_small);
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(frame, new Rectangle(0, 0, frameWidth, -frameHeight), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();
            return _blur.Blurred(_small.Texture, w, h, BlurRadius(strength), TexelRegion.Whole(w, h));
        }

        /// <summary>The blur's radius in texels of the quarter-size frame for a strength of 0..1.</summary>
        public static float BlurRadius(float strength) => 3f + 25f * Math.Clamp(strength, 0f, 1f);

        void Upload(PersonMatte matte)
        {
            int w = matte.Width, h = matte.Height;
            if (_coefficients.Id == 0 || _coefficients.Width != w || _coefficients.Height != h)
            {
                Release();
                _coefficients = Make(w, h, PixelFormat.UncompressedR32G32B32A32);
                _mask = Make(w, h, PixelFormat.UncompressedR32);
            }
            fixed (float* c = matte.Coefficients) Rlgl.UpdateTexture(_coefficients.Id, 0, 0, w, h, PixelFormat.UncompressedR32G32B32A32, c);
            fixed (float* m = matte.Mask) Rlgl.UpdateTexture(_mask.Id, 0, 0, w, h, PixelFormat.UncompressedR32, m);
        }

        static RlTexture Make(int w, int h, PixelFormat format)
        {
            var id = Rlgl.LoadTexture(null, w, h, format, 1);
            Rlgl.TextureParameters(id, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
            Rlgl.TextureParameters(id, GL_TEXTURE_MIN_FILTER, GL_LINEAR);
            Rlgl.TextureParameters(id, GL_TEXTURE_WRAP_S, GL_CLAMP_TO_EDGE);
            Rlgl.TextureParameters(id, GL_TEXTURE_WRAP_T, GL_CLAMP_TO_EDGE);
            return new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = format };
        }

        bool EnsureShader()
        {
            if (_shaderTried) return _shader.Id != 0;
            _shaderTried = true;
            var shader = ShaderLoader.Load(null, ShaderSources.BACKGROUND_FRAGMENT, "the background shader did not compile; the camera picture is shown as it is");
            if (!ShaderLoader.Compiled(shader)) return false;
            _shader = shader;
            _locCoefficients = Raylib.GetShaderLocation(shader, "coefficients");
            _locMask = Raylib.GetShaderLocation(shader, "personMask");
            _locBackground = Raylib.GetShaderLocation(shader, "background");
            _locMode = Raylib.GetShaderLocation(shader, "mode");
            _locColour = Raylib.GetShaderLocation(shader, "colour");
            _locTargetSize = Raylib.GetShaderLocation(shader, "targetSize");
            _locOrigin = Raylib.GetShaderLocation(shader, "backgroundOrigin");
            _locSpan = Raylib.GetShaderLocation(shader, "backgroundSpan");
            _locGrid = Raylib.GetShaderLocation(shader, "gridSize");
            return true;
        }

        void Release()
        {
            if (_coefficients.Id != 0) Rlgl.UnloadTexture(_coefficients.Id);
            if (_mask.Id != 0) Rlgl.UnloadTexture(_mask.Id);
            _coefficients = _mask = default;
        }

        public void Dispose()
        {
            Release();
            if (_small.Id != 0) Raylib.UnloadRenderTexture(_small);
            _small = default;
            if (_shader.Id != 0) Raylib.UnloadShader(_shader);
            _shader = default;
            _blur.Dispose();
            _feed.Dispose();
        }
    }
}
