using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.AR;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>
    /// A picture in the face texture's space, addressed in millimetres of the layout plane
    /// (<see cref="CanonicalFaceLayout"/>): x to the right, y up, (0, 0) in the middle of the face,
    /// where the layout is the face seen from the front. Shapes are laid on with anti-aliased
    /// edges; pixels are kept premultiplied.
    /// </summary>
    public sealed class PaintCanvas
    {
        public const float MM = 1000f;
        public static readonly float FACE_WIDTH_MM = CanonicalFaceLayout.WIDTH * MM;
        public static readonly float FACE_HEIGHT_MM = CanonicalFaceLayout.HEIGHT * MM;

        readonly float[] _pixels;

        public PaintCanvas(int width, int height)
        {
            Width = width;
            Height = height;
            _pixels = new float[width * height * 4];
            PixelMm = MathF.Max(FACE_WIDTH_MM / width, FACE_HEIGHT_MM / height);
        }

        public int Width { get; }
        public int Height { get; }

        /// <summary>The larger side of a pixel in millimetres: the width of an edge.</summary>
        public float PixelMm { get; }

        /// <summary>Layout millimetres of the centre of pixel (x, y), rows from the top.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector2 FacePoint(int x, int y)
        {
            var u = (x + 0.5f) / Width;
            var v = 1f - (y + 0.5f) / Height;
            return new Vector2((u - 0.5f) * FACE_WIDTH_MM, (v - 0.5f) * FACE_HEIGHT_MM + CanonicalFaceLayout.CENTRE_Y * MM);
        }

        /// <summary>Layout millimetres of a texture coordinate.</summary>
        public static Vector2 FromUv(Vector2 uv) =>
            new Vector2((uv.X - 0.5f) * FACE_WIDTH_MM, (uv.Y - 0.5f) * FACE_HEIGHT_MM + CanonicalFaceLayout.CENTRE_Y * MM);

        /// <summary>Millimetres of a point of the layout plane (given in metres).</summary>
        public static Vector2 FromLaid(Vector2 laid) => laid * MM;

        public static Vector2 ToUv(Vector2 mm) =>
            new Vector2(0.5f + mm.X / FACE_WIDTH_MM, 0.5f + (mm.Y - CanonicalFaceLayout.CENTRE_Y * MM) / FACE_HEIGHT_MM);

        /// <summary>Fills <paramref name="shape"/> with <paramref name="brush"/>; the edge is soft over <paramref name="feather"/> millimetres.</summary>
        public void Fill(Shape shape, Brush brush, float feather = 0.5f, float opacity = 1f) => Paint(shape, brush, feather, opacity);

        /// <summary>Fills <paramref name="shape"/> with a colour that depends on the place.</summary>
        public void Fill(Shape shape, Func<Vector2, Color> paint, float feather = 0.5f, float opacity = 1f) =>
            Paint(shape, Brush.Of(paint), feather, opacity);

        /// <summary>Takes paint away inside <paramref name="shape"/>, fading over <paramref name="feather"/> outside it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Erase(Shape shape, float feather = 0.5f)
        {
            var edge = MathF.Max(feather, 0f) + PixelMm;
            var (x0, x1, y0, y1) = Box(shape, edge);
            var px = _pixels;
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var d = shape.Distance(FacePoint(x, y));
                    // The fade lies wholly outside the shape, so that the shape itself ends up clear.
                    var keep = d <= 0 ? 0f : Noise.SmoothStep(0f, edge, d);
                    if (keep >= 1f) continue;
                    var i = (y * Width + x) * 4;
                    px[i] *= keep;
                    px[i + 1] *= keep;
                    px[i + 2] *= keep;
                    px[i + 3] *= keep;
                }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Paint(Shape shape, Brush brush, float feather, float opacity)
        {
            var edge = MathF.Max(feather, 0f) + PixelMm;
            var (x0, x1, y0, y1) = Box(shape, edge);
            var px = _pixels;
            var half = edge * 0.5f;
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var p = FacePoint(x, y);
                    var d = shape.Distance(p);
                    if (d >= half) continue;
                    var cover = d <= -half ? 1f : 1f - Noise.SmoothStep(-half, half, d);
                    var c = brush.At(p);
                    var a = Math.Clamp(c.A * cover * opacity, 0f, 1f);
                    if (a <= 0) continue;
                    var keep = 1f - a;
                    var i = (y * Width + x) * 4;
                    px[i] = c.R * a + px[i] * keep;
                    px[i + 1] = c.G * a + px[i + 1] * keep;
                    px[i + 2] = c.B * a + px[i + 2] * keep;
                    px[i + 3] = a + px[i + 3] * keep;
                }
        }

        // The pixels the shape with its soft edge can touch.
        (int x0, int x1, int y0, int y1) Box(Shape shape, float edge)
        {
            var grow = new Vector2(edge);
            var u0 = ToUv(shape.Min - grow);
            var u1 = ToUv(shape.Max + grow);
            var x0 = Math.Clamp((int)MathF.Floor(u0.X * Width), 0, Width - 1);
            var x1 = Math.Clamp((int)MathF.Ceiling(u1.X * Width), 0, Width - 1);
            var y0 = Math.Clamp((int)MathF.Floor((1 - u1.Y) * Height), 0, Height - 1);
            var y1 = Math.Clamp((int)MathF.Ceiling((1 - u0.Y) * Height), 0, Height - 1);
            if (u1.X < 0 || u0.X > 1 || u1.Y < 0 || u0.Y > 1) return (0, -1, 0, -1);
            return (x0, x1, y0, y1);
        }

        /// <summary>The straight (not premultiplied) colour at pixel (x, y).</summary>
        public Color Pixel(int x, int y)
        {
            var i = (y * Width + x) * 4;
            var a = _pixels[i + 3];
            return a <= 1e-6f ? Color.Clear : new Color(_pixels[i] / a, _pixels[i + 1] / a, _pixels[i + 2] / a, a);
        }

        public Texture2D ToTexture(string name)
        {
            var texture = new Texture2D(Width, Height, name);
            var bytes = new byte[Width * Height * 4];
            for (var i = 0; i < bytes.Length; i += 4)
            {
                var a = _pixels[i + 3];
                if (a <= 0.5f / 255f) continue;
                bytes[i] = ToByte(_pixels[i] / a);
                bytes[i + 1] = ToByte(_pixels[i + 1] / a);
                bytes[i + 2] = ToByte(_pixels[i + 2] / a);
                bytes[i + 3] = ToByte(a);
            }
            BleedColour(bytes, Width, Height, 3);
            texture.SetPixels(Width, Height, bytes);
            return texture;
        }

        // Clear pixels next to paint take its colour (alpha stays 0), so that filtering at the
        // edges of the paint does not darken them towards black.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static void BleedColour(byte[] rgba, int width, int height, int passes)
        {
            var filled = new bool[width * height];
            for (var i = 0; i < filled.Length; i++) filled[i] = rgba[i * 4 + 3] > 0;
            var next = new bool[filled.Length];
            for (var pass = 0; pass < passes; pass++)
            {
                Array.Copy(filled, next, filled.Length);
                for (var y = 0; y < height; y++)
                    for (var x = 0; x < width; x++)
                    {
                        var k = y * width + x;
                        if (filled[k]) continue;
                        int r = 0, g = 0, b = 0, n = 0;
                        for (var dy = -1; dy <= 1; dy++)
                            for (var dx = -1; dx <= 1; dx++)
                            {
                                var nx = x + dx;
                                var ny = y + dy;
                                if ((uint)nx >= (uint)width || (uint)ny >= (uint)height) continue;
                                var j = ny * width + nx;
                                if (!filled[j]) continue;
                                r += rgba[j * 4];
                                g += rgba[j * 4 + 1];
                                b += rgba[j * 4 + 2];
                                n++;
                            }
                        if (n == 0) continue;
                        rgba[k * 4] = (byte)(r / n);
                        rgba[k * 4 + 1] = (byte)(g / n);
                        rgba[k * 4 + 2] = (byte)(b / n);
                        next[k] = true;
                    }
                Array.Copy(next, filled, filled.Length);
            }
        }

        static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    }
}
