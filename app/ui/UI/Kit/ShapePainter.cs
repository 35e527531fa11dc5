using System;
using System.Numerics;
using Platform.Render;

namespace UI.Kit
{
    /// <summary>
    /// Paints white shapes with soft, one-pixel edges from signed distance functions (negative
    /// inside). Shapes are white so that an image's colour tints them.
    /// </summary>
    public static class ShapePainter
    {
        /// <summary>A distance field over pixel coordinates (origin top-left, y down), in pixels.</summary>
        public delegate float Field(Vector2 pixel);

        public static Texture2D Paint(int width, int height, string name, Field field)
        {
            var texture = new Texture2D(width, height, name);
            var px = texture.Pixels;
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var d = field(new Vector2(x + 0.5f, y + 0.5f));
                    var a = Math.Clamp(0.5f - d, 0f, 1f);
                    var i = (y * width + x) * 4;
                    px[i] = 255;
                    px[i + 1] = 255;
                    px[i + 2] = 255;
                    px[i + 3] = (byte)MathF.Round(a * 255f);
                }
            texture.MarkChanged();
            return texture;
        }

        /// <summary>Distance to a box of half size <paramref name="half"/> centred at the origin, corners rounded by <paramref name="radius"/>.</summary>
        public static float RoundedBox(Vector2 p, Vector2 half, float radius)
        {
            var q = Vector2.Abs(p) - half + new Vector2(radius);
            var outside = Vector2.Max(q, Vector2.Zero).Length();
            return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }

        public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

        /// <summary>Distance to a stroke of half width <paramref name="halfWidth"/> from <paramref name="a"/> to <paramref name="b"/>, round ends.</summary>
        public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - halfWidth;
        }

        /// <summary>A polyline of strokes through <paramref name="points"/>.</summary>
        public static float Polyline(Vector2 p, float halfWidth, params Vector2[] points)
        {
            var d = float.MaxValue;
            for (var i = 1; i < points.Length; i++) d = MathF.Min(d, Segment(p, points[i - 1], points[i], halfWidth));
            return d;
        }

        /// <summary>The outline of a shape: a band of half width <paramref name="halfWidth"/> along its edge.</summary>
        public static float Outline(float d, float halfWidth) => MathF.Abs(d) - halfWidth;

        public static float Union(float a, float b) => MathF.Min(a, b);

        public static float Subtract(float a, float b) => MathF.Max(a, -b);
    }
}
