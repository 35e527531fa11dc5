using System;
using System.Collections.Generic;
using System.Numerics;

namespace ZendarAr.Masks
{
    /// <summary>Closed 2D outlines, counter-clockwise, for extrusions and flat parts.</summary>
    public static class Outlines
    {
        /// <summary>A star of <paramref name="points"/> points, the first one straight up.</summary>
        public static List<Vector2> Star(int points, float outer, float inner, Vector2 centre = default, float rounding = 0f)
        {
            var list = new List<Vector2>();
            var steps = rounding > 0 ? 4 : 1;
            for (var i = 0; i < points * 2; i++)
            {
                for (var k = 0; k < steps; k++)
                {
                    var t = (i + (float)k / steps) / (points * 2);
                    var a = MathF.PI / 2 + MathF.Tau * t;
                    // Between a tip and a notch the radius eases, which rounds the tips a little.
                    var f = (float)k / steps;
                    var from = i % 2 == 0 ? outer : inner;
                    var to = i % 2 == 0 ? inner : outer;
                    var ease = rounding > 0 ? (1 - MathF.Cos(MathF.PI * f)) / 2 : f;
                    var r = from + (to - from) * ease;
                    list.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                }
            }
            return list;
        }

        public static List<Vector2> Ellipse(float rx, float ry, int count, Vector2 centre = default)
        {
            var list = new List<Vector2>(count);
            for (var i = 0; i < count; i++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * i / count);
                list.Add(centre + new Vector2(cos * rx, sin * ry));
            }
            return list;
        }

        /// <summary>A heart, its notch at the top and its point at the bottom, about <paramref name="size"/> wide.</summary>
        public static List<Vector2> Heart(float size, int count, Vector2 centre = default)
        {
            var list = new List<Vector2>(count);
            for (var i = 0; i < count; i++)
            {
                var t = MathF.Tau * i / count;
                var (s, c) = MathF.SinCos(t);
                var x = 16 * s * s * s;
                var y = 13 * c - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
                list.Add(centre + new Vector2(x, y + 2) * (size / 34f));
            }
            // The parametric heart runs clockwise.
            list.Reverse();
            return list;
        }

        /// <summary>The same outline grown or shrunk about <paramref name="centre"/>.</summary>
        public static List<Vector2> Scaled(IReadOnlyList<Vector2> outline, float scale, Vector2 centre = default)
        {
            var list = new List<Vector2>(outline.Count);
            foreach (var p in outline) list.Add(centre + (p - centre) * scale);
            return list;
        }
    }
}
