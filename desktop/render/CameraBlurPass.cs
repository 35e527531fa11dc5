using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Desktop.Render
{
    /// <summary>
    /// The camera frame blurred for the camera blur material, made once a frame for each radius
    /// drawn, before the 3D pass, and only where the material is drawn (the region under its
    /// meshes): a Gaussian whose 2 sigma is the radius, in two passes at the frame's own size
    /// (across, then down), each tap taking two texels at once through bilinear filtering. The material then reads one texel of the blurred frame per pixel instead of
    /// sampling a disc of the frame itself. The blurred frame has the camera frame's orientation,
    /// so <see cref="CameraPicturePass"/> places it as it places the frame.
    /// </summary>
    internal sealed class CameraBlurPass : IDisposable
    {
        /// <summary>Taps on each side of the centre, each of two texels: radii up to about twice this many texels keep their whole kernel.</summary>
        public const int MAX_TAPS = 16;

        sealed class Blur
        {
            public float Radius;
            public RenderTexture2D Across;
            public RenderTexture2D Down;
            // The radius's kernel written into its shader.
            public Shader Shader;
            public int StepLocation;
            public bool Used;
            public bool Made;
        }

        readonly List<Blur> _blurs = new List<Blur>();
        readonly Vector2[] _taps = new Vector2[MAX_TAPS];
        int _width, _height;

        /// <summary>
        /// <paramref name="frame"/> (<paramref name="width"/> x <paramref name="height"/>, top row first) blurred by
        /// <paramref name="radius"/> texels, within <paramref name="region"/> (texels of the frame from its top left;
        /// what lies outside is left as it was); made at the first ask of a frame. Call it outside any target's drawing.
        /// </summary>
        public RlTexture Blurred(RlTexture frame, int width, int height, float radius, TexelRegion region)
        {
            if (width != _width || height != _height) Release();
            _width = width;
            _height = height;
            var blur = Find(radius);
            blur.Used = true;
            if (!blur.Made)
            {
                Make(blur, frame, region);
                blur.Made = true;
            }
            return blur.Down.Texture;
        }

        /// <summary>Ends a frame: the next one blurs its own frame; blurs of a radius nobody drew are let go.</summary>
        public void EndFrame()
        {
            for (var i = _blurs.Count - 1; i >= 0; i--)
            {
                var blur = _blurs[i];
                if (!blur.Used)
                {
                    UnloadTargets(blur);
                    UnloadShader(blur);
                    _blurs.RemoveAt(i);
                    continue;
                }
                blur.Used = false;
                blur.Made = false;
            }
        }

        Blur Find(float radius)
        {
            for (var i = 0; i < _blurs.Count; i++)
                if (_blurs[i].Radius == radius) return _blurs[i];
            var blur = new Blur { Radius = radius };
            var centre = Kernel(radius, _taps, out var count);
            blur.Shader = ShaderLoader.Load(null, ShaderSources.BlurPassFragment(centre, _taps, count),
                "the camera blur's shader did not compile; the camera blur shows the frame unblurred");
            blur.StepLocation = Raylib.GetShaderLocation(blur.Shader, "texelStep");
            _blurs.Add(blur);
            return blur;
        }

        void Make(Blur blur, RlTexture frame, TexelRegion region)
        {
            if (blur.Across.Id == 0)
            {
                blur.Across = Target(_width, _height);
                blur.Down = Target(_width, _height);
            }
            // The pass down reads the pass across a reach above and below what it makes; both read a
            // texel beyond for the bilinear filter.
            var reach = (int)MathF.Ceiling(blur.Radius) + 2;
            var down = region.Grown(2, 2).Within(_width, _height);
            var across = region.Grown(2, reach).Within(_width, _height);
            if (down.IsEmpty) return;
            // Drawn top row first into a target, which keeps its rows bottom first: the first pass
            // turns the frame upside down (its region too), the second turns it back.
            Pass(blur, blur.Across, frame, new Vector2(1f / _width, 0f), across.X0, _height - across.Y1, across.Width, across.Height);
            Pass(blur, blur.Down, blur.Across.Texture, new Vector2(0f, 1f / _height), down.X0, down.Y0, down.Width, down.Height);
        }

        // Scissored to the region, given in GL pixels of the target (bottom row 0).
        static void Pass(Blur blur, RenderTexture2D into, RlTexture from, Vector2 step, int x, int y, int width, int height)
        {
            Raylib.BeginTextureMode(into);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, width, height);
            Raylib.BeginShaderMode(blur.Shader);
            Raylib.SetShaderValue(blur.Shader, blur.StepLocation, step, ShaderUniformDataType.Vec2);
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(from, new Rectangle(0, 0, from.Width, from.Height), new Rectangle(0, 0, from.Width, from.Height), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndShaderMode();
            Rlgl.DisableScissorTest();
            Raylib.EndTextureMode();
        }

        /// <summary>
        /// The taps of one pass for <paramref name="radius"/> texels: the centre's weight (returned) and per
        /// tap on each side its offset in texels and weight, a pair of texels each; weights sum to 1.
        /// </summary>
        public static float Kernel(float radius, Vector2[] taps, out int count)
        {
            Array.Clear(taps);
            var sigma = Math.Max(radius, 0.01f) / 2f;
            var reach = Math.Min((int)MathF.Ceiling(radius), taps.Length * 2);
            float Gauss(int k) => k > reach ? 0f : MathF.Exp(-k * k / (2f * sigma * sigma));
            count = 0;
            var total = 1f;
            for (var k = 1; k <= reach; k += 2)
            {
                var w = Gauss(k) + Gauss(k + 1);
                taps[count++] = new Vector2((k * Gauss(k) + (k + 1) * Gauss(k + 1)) / w, w);
                total += 2f * w;
            }
            for (var i = 0; i < count; i++) taps[i].Y /= total;
            return 1f / total;
        }

        static RenderTexture2D Target(int width, int height)
        {
            var target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            return target;
        }

        static void UnloadTargets(Blur blur)
        {
            if (blur.Across.Id == 0) return;
            Raylib.UnloadRenderTexture(blur.Across);
            Raylib.UnloadRenderTexture(blur.Down);
            blur.Across = blur.Down = default;
        }

        static void UnloadShader(Blur blur)
        {
            if (blur.Shader.Id != 0 && blur.Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(blur.Shader);
            blur.Shader = default;
        }

        // A new frame size: the targets are made again at the next blur, the kernels stay.
        void Release()
        {
            foreach (var blur in _blurs) UnloadTargets(blur);
        }

        public void Dispose()
        {
            foreach (var blur in _blurs)
            {
                UnloadTargets(blur);
                UnloadShader(blur);
            }
            _blurs.Clear();
        }
    }

    /// <summary>A rectangle of texels, from (X0, Y0) at its top left to (X1, Y1) past its bottom right.</summary>
    internal readonly struct TexelRegion
    {
        public TexelRegion(int x0, int y0, int x1, int y1)
        {
            X0 = x0; Y0 = y0; X1 = x1; Y1 = y1;
        }

        public int X0 { get; }
        public int Y0 { get; }
        public int X1 { get; }
        public int Y1 { get; }
        public int Width => X1 - X0;
        public int Height => Y1 - Y0;
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public static TexelRegion Whole(int width, int height) => new TexelRegion(0, 0, width, height);

        /// <summary>The texels a rectangle of fractional texel coordinates touches.</summary>
        public static TexelRegion Covering(float x0, float y0, float x1, float y1) =>
            new TexelRegion((int)MathF.Floor(Math.Min(x0, x1)), (int)MathF.Floor(Math.Min(y0, y1)), (int)MathF.Ceiling(Math.Max(x0, x1)), (int)MathF.Ceiling(Math.Max(y0, y1)));

        public TexelRegion Grown(int x, int y) => new TexelRegion(X0 - x, Y0 - y, X1 + x, Y1 + y);

        public TexelRegion Within(int width, int height) =>
            new TexelRegion(Math.Clamp(X0, 0, width), Math.Clamp(Y0, 0, height), Math.Clamp(X1, 0, width), Math.Clamp(Y1, 0, height));

        public override string ToString() => $"({X0}, {Y0}) to ({X1}, {Y1})";
    }
}
