/*
 * Composes shapes and brushes into small motifs and lays them on a PaintCanvas through Fill, in
 * the canvas's millimetres with y up. Some methods paint at once, while others only return a
 * shape, brush or colour for the caller to fill with. Paint goes over what is already there, so
 * the order of calls, and of the fills inside a motif, decides what stays visible. No state is
 * kept here: scatter comes from a seed or from a Random the caller passes in.
 */
using System;
using System.Numerics;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>Make-up strokes several paints share: blush, freckles, glitter, liner, spots, flowers.</summary>
    public static class PaintKit
    {
        public static Color Hex(string hex) => Color.FromHex(hex);

        /// <summary>A soft round blush, strongest in the middle.</summary>
        public static void Blush(PaintCanvas canvas, Vector2 centre, float radius, Color color, float strength = 0.5f, float squash = 0.75f) =>
            canvas.Fill(Shape.Ellipse(centre, radius, radius * squash), Brush.Radial(centre, new Vector2(radius, radius * squash), color, strength), 1f);

        /// <summary>Scattered freckles inside an ellipse, denser in the middle.</summary>
        public static void Freckles(PaintCanvas canvas, Vector2 centre, Vector2 radii, int count, int seed, Color color, float minSize = 0.6f, float maxSize = 1.3f)
        {
            // A given seed repeats the same freckles. Each one takes five draws in a fixed order,
            // so adding or moving a draw rearranges the whole patch.
            var rng = new Random(seed);
            for (var i = 0; i < count; i++)
            {
                var a = (float)(rng.NextDouble() * MathF.Tau);
                // The square root spreads the points evenly over the ellipse's area; a plain
                // random radius would crowd them at the centre. The middle looks stronger through
                // the alpha below, which loses up to 40% towards the rim.
                var r = MathF.Sqrt((float)rng.NextDouble());
                var p = centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y) * r;
                var size = minSize + (maxSize - minSize) * (float)rng.NextDouble();
                var alpha = color.A * (0.55f + 0.45f * (float)rng.NextDouble()) * (1f - 0.4f * r);
                canvas.Fill(Shape.Ellipse(p, size, size * 0.85f, (float)rng.NextDouble() * 3f), color.WithAlpha(alpha), 0.5f);
            }
        }

        public static Brush Glitter(Color baseColor, Color sparkle, int seed, float grain = 0.9f, float density = 0.22f) =>
            Brush.Glitter(baseColor, sparkle, seed, grain, density);

        public static Brush Gradient(Vector2 a, Vector2 b, Color from, Color to) => Brush.Linear(a, b, from, to);

        /// <summary>Colour stops along a gradient, t from 0 to 1.</summary>
        public static Color Ramp(float t, params Color[] stops)
        {
            // Needs at least two stops. With three, t = 0.75 becomes 1.5, halfway between stops 1
            // and 2; t = 1 becomes 2, and the cap on i turns that into stop 1 blended fully to
            // stop 2.
            t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
            var i = Math.Min((int)t, stops.Length - 2);
            return Color.Lerp(stops[i], stops[i + 1], t - i);
        }

        /// <summary>A liner hugging the eye opening, with a flick out and up at the outer corner.</summary>
        public static void EyeLiner(PaintCanvas canvas, int side, Color color, float width = 1.4f, float wing = 10f)
        {
            var eye = FaceMap.Eye(side);
            var o = FaceMap.EYE_OPENING;
            // Cutting the bare opening out of the widened ellipse leaves a band that lies outside
            // the opening, so the liner does not cover the eye.
            var ring = Shape.Ellipse(eye, o.X + width, o.Y + width).Subtract(Shape.Ellipse(eye, o.X, o.Y));
            canvas.Fill(ring, color, 0.5f);
            if (wing <= 0) return;
            // The sign of side mirrors the flick. It starts 1 mm inside the corner so that it
            // joins the ring without a gap; a wing of 10 ends 10 mm beyond the opening and 4.5 mm
            // above its top.
            var start = eye + new Vector2(side * (o.X - 1f), 1.5f);
            var tip = eye + new Vector2(side * (o.X + wing), o.Y + wing * 0.45f);
            var control = eye + new Vector2(side * (o.X + wing * 0.5f), o.Y * 0.4f);
            canvas.Fill(Shape.Swoosh(start, control, tip, width * 2.6f, 12, 1f, 0.05f), color, 0.4f);
        }

        /// <summary>A leopard rosette: a broken dark ring around a warmer middle.</summary>
        public static void Rosette(PaintCanvas canvas, Vector2 centre, float size, float angle, Random rng, Color ring, Color middle)
        {
            // The middle goes down first so that the ring pieces lie over its rim.
            canvas.Fill(Shape.Ellipse(centre, size * 0.75f, size * 0.6f, angle), middle, 0.8f);
            var pieces = 3 + rng.Next(2);
            var start = (float)(rng.NextDouble() * MathF.Tau);
            for (var k = 0; k < pieces; k++)
            {
                var a0 = start + MathF.Tau * k / pieces;
                // Each of the 3 or 4 pieces fills 55 to 80% of its share of the circle, which
                // leaves the breaks. With three, a share is 120 degrees and an arc 66 to 96.
                var a1 = a0 + MathF.Tau / pieces * (0.55f + 0.25f * (float)rng.NextDouble());
                var pts = new Vector2[6];
                var rs = new float[6];
                for (var j = 0; j < 6; j++)
                {
                    var a = a0 + (a1 - a0) * j / 5f;
                    // The squash to 0.8 comes before the turn, so the flattened axis follows the
                    // angle.
                    pts[j] = centre + Rotate(new Vector2(MathF.Cos(a) * size, MathF.Sin(a) * size * 0.8f), angle);
                    // The stroke swells from 0.11 of size at both ends to about 0.32 near the
                    // middle.
                    rs[j] = size * 0.22f * (0.5f + MathF.Sin(MathF.PI * j / 5f));
                }
                canvas.Fill(Shape.Stroke(pts, rs), ring, 0.5f);
            }
        }

        /// <summary>A round flower: <paramref name="petals"/> petals around a dotted heart.</summary>
        public static void Flower(PaintCanvas canvas, Vector2 centre, float radius, int petals, float turn, Color petal, Color heart, Color edge)
        {
            // The first petal starts the union, so petals must be at least 1.
            Shape shape = null;
            for (var k = 0; k < petals; k++)
            {
                var a = turn + MathF.Tau * k / petals;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Each ellipse reaches from 0.05 to 1.05 of the radius along its own direction, so
                // the inner ends meet under the heart, which is painted last.
                var e = Shape.Ellipse(centre + dir * radius * 0.55f, radius * 0.5f, radius * 0.3f, a);
                shape = shape == null ? e : shape.Union(e);
            }
            // Painted before the petals, so the edge colour shows only where it reaches past them.
            canvas.Fill(shape.Offset(0.5f), edge, 0.4f);
            canvas.Fill(shape, p =>
            {
                var t = Vector2.Distance(p, centre) / radius;
                return Color.Lerp(petal * 1.1f, petal, t).WithAlpha(petal.A);
            }, 0.4f);
            canvas.Fill(Shape.Circle(centre, radius * 0.24f), heart, 0.4f);
        }

        public static Shape Star(Vector2 centre, float outer, float inner, int points = 5, float turn = 0f)
        {
            // Built around the origin so that the turn spins the star about its own centre before
            // it is moved. Outlines.Star only tests whether rounding is above zero, which gives 8
            // vertices per point, 40 for five points.
            var pts = Outlines.Star(points, outer, inner, default, 0.5f);
            for (var i = 0; i < pts.Count; i++) pts[i] = centre + Rotate(pts[i], turn);
            return Shape.Polygon(pts);
        }

        public static Shape Heart(Vector2 centre, float size, float turn = 0f)
        {
            var pts = Outlines.Heart(size, 48);
            for (var i = 0; i < pts.Count; i++) pts[i] = centre + Rotate(pts[i], turn);
            return Shape.Polygon(pts);
        }

        /// <summary>A twinkle: a four-pointed sparkle with a soft glow.</summary>
        public static void Twinkle(PaintCanvas canvas, Vector2 centre, float size, Color color)
        {
            // The glow goes under the star, whose four tips point up, left, down and right.
            canvas.Fill(Shape.Circle(centre, size * 0.9f), Brush.Radial(centre, new Vector2(size * 0.9f), color, 0.35f, 0f), 0.5f);
            canvas.Fill(Star(centre, size, size * 0.18f, 4), color, 0.3f);
        }

        /// <summary>A thin tapering hair line (whiskers, lashes, fur).</summary>
        public static void Hair(PaintCanvas canvas, Vector2 from, Vector2 control, Vector2 to, float width, Color color) =>
            canvas.Fill(Shape.Swoosh(from, control, to, width, 14, 0.9f, 0.05f), color, 0.3f);

        /// <summary>
        /// Turns counter-clockwise by radians where y points up: (1, 0) turned by a quarter circle
        /// gives (0, 1).
        /// </summary>
        public static Vector2 Rotate(Vector2 v, float angle)
        {
            var (sin, cos) = MathF.SinCos(angle);
            return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
        }
    }
}
