/*
 * Paints five face designs onto a PaintCanvas in layout millimetres, with x = 0 down the middle
 * and y upwards. Each design is a stack of fills from the broad base to the small details, so the
 * order of calls decides what covers what. Most shapes are placed for a side of -1 or +1, and
 * random effects take different seeds per side so the halves do not repeat each other. Every
 * design ends by clearing the eyes and mouth, which must stay last or later paint would cover
 * them. No state is kept between calls.
 */
using System;
using System.Numerics;
using Platform.Render;
using static ZendarAr.Masks.PaintKit;

namespace ZendarAr.Masks
{
    /// <summary>Face paints of the fantasy masks: butterfly, flower crown, devil, unicorn, angel.</summary>
    public static class FantasyPaints
    {
        static readonly Color INK = Hex("#160f1c");
        /// <summary>
        /// One width for each of the five points of the devil's brow, from the nose outwards,
        /// ending in a thin tip; change the two arrays together.
        /// </summary>
        static readonly float[] BROW_WIDTHS = { 2.2f, 3f, 2.8f, 1.8f, 0.4f };

        public static void Butterfly(PaintCanvas c)
        {
            foreach (var side in new[] { -1, 1 })
            {
                // Where the wing grows from, beside the nose; the colour ramp is measured from
                // here and the veins start here.
                var root = new Vector2(side * 5f, 24f);
                // A big tilted ellipse is blended into a small one near the root, so the wing
                // narrows towards the body without a crease. Multiplying the angle by side mirrors
                // the tilt.
                var upper = Shape.Ellipse(new Vector2(side * 40f, 50f), 31f, 21f, side * 0.5f)
                    .SmoothUnion(Shape.Ellipse(new Vector2(side * 17f, 33f), 14f, 11f, side * 0.2f), 7f);
                var lower = Shape.Ellipse(new Vector2(side * 33f, 0f), 21f, 14f, -side * 0.55f)
                    .SmoothUnion(Shape.Ellipse(new Vector2(side * 14f, 14f), 10f, 8f), 6f);
                var wing = upper.SmoothUnion(lower, 3f);
                // The wing grown by 2 mm is filled with ink first; the coloured wing then covers
                // all but a 2 mm border.
                c.Fill(wing.Offset(2f), INK.WithAlpha(0.95f), 0.6f);
                var wingColours = new[] { Hex("#ff4fb0"), Hex("#9b4dff"), Hex("#2f8bff"), Hex("#2fe0ff") };
                c.Fill(wing, p =>
                {
                    // Distance from the root picks the colour: 31 mm out gives t = 0.5, and
                    // anything past 62 mm stays at the last colour.
                    var t = Math.Clamp(Vector2.Distance(p, root) / 62f, 0f, 1f);
                    var baseColor = Ramp(t, wingColours);
                    // The hash is taken per 0.8 mm square, so a speck is a small block rather than
                    // single-pixel noise; squares hashing below 0.12 are lightened.
                    var h = Noise.Hash((int)MathF.Floor(p.X / 0.8f), (int)MathF.Floor(p.Y / 0.8f), 61 + side);
                    return h < 0.12f ? Color.Lerp(baseColor, Color.White, 0.6f) : baseColor;
                }, 0.6f);
                // Veins fanning out from the body and a row of white dots along the edge.
                var veins = new[] { new Vector2(30f, 70f), new Vector2(52f, 64f), new Vector2(66f, 48f), new Vector2(46f, 8f), new Vector2(40f, -8f) };
                foreach (var v in veins)
                {
                    // Vein ends are listed for the right side only and mirrored here; the dots
                    // below work the same way.
                    var to = FaceMap.Side(v, side);
                    // The middle control point is raised 3 mm above the straight line, which gives
                    // each vein a slight arch.
                    c.Fill(Shape.Swoosh(root, (root + to) * 0.5f + new Vector2(0, 3f), to, 1.6f, 14, 1f, 0.1f), INK.WithAlpha(0.65f), 0.3f);
                }
                var dots = new[] { new Vector2(24f, 66f), new Vector2(40f, 72f), new Vector2(56f, 68f), new Vector2(67f, 56f), new Vector2(70f, 42f), new Vector2(50f, -6f), new Vector2(36f, -12f) };
                foreach (var d in dots) c.Fill(Shape.Circle(FaceMap.Side(d, side), 1.6f), Color.White.WithAlpha(0.95f), 0.3f);
                c.Fill(Shape.Ellipse(FaceMap.Side(new Vector2(45f, 50f), side), 6f, 4.5f, side * 0.5f), Glitter(Hex("#ffe14d"), Color.White, 66 + side, 0.6f), 0.6f);
                EyeLiner(c, side, INK, 1.2f, 0f);
            }
            // Painted after both wings, so the body hides their inner ends.
            var body = Shape.Ellipse(new Vector2(0, 28f), 3.4f, 17f).SmoothUnion(Shape.Circle(new Vector2(0, 46f), 3.6f), 1.5f);
            c.Fill(body, Gradient(new Vector2(-3, 0), new Vector2(3, 0), Hex("#3a2452"), INK), 0.4f);
            c.Fill(Shape.Ellipse(new Vector2(-1f, 30f), 0.9f, 10f), Color.White.WithAlpha(0.35f), 0.4f);
            FaceMap.ClearFeatures(c);
        }

        public static void FlowerCrown(PaintCanvas c)
        {
            var brown = Hex("#a0643a");
            foreach (var side in new[] { -1, 1 })
            {
                Freckles(c, new Vector2(side * 30f, -12f), new Vector2(18f, 9f), 20, 600 + side, brown.WithAlpha(0.7f), 0.5f, 1.1f);
                Blush(c, FaceMap.Cheek(side) + new Vector2(side * 3f, 2f), 17f, Hex("#ff7f9a"), 0.45f);
                // A sprig of little flowers at the outer corner of the eye.
                var at = FaceMap.Eye(side) + new Vector2(side * 21f, 6f);
                // Leaves go down before the flowers, so the petals overlap their bases.
                Leaf(c, at + new Vector2(side * 3f, -8f), side * -0.9f, 6f);
                Leaf(c, at + new Vector2(side * 7f, 9f), side * 0.6f, 5f);
                Flower(c, at, 6.5f, 5, 0.3f, Hex("#ff9fc0"), Hex("#ffd24a"), Hex("#c2456f"));
                Flower(c, at + new Vector2(side * 8f, -9f), 4.2f, 5, 0.9f, Hex("#fff4f8"), Hex("#ffd24a"), Hex("#c98aa4"));
                Flower(c, at + new Vector2(-side * 2f, 11f), 3.6f, 5, 0.1f, Hex("#c9a2ff"), Hex("#ffe98a"), Hex("#7e55c0"));
                Twinkle(c, FaceMap.Side(new Vector2(38f, -6f), side), 2.6f, Color.White);
            }
            Freckles(c, new Vector2(0, 0f), new Vector2(9f, 6f), 8, 611, brown.WithAlpha(0.65f), 0.5f, 0.9f);
            // A soft white streak down the nose that reads as a highlight.
            c.Fill(Shape.Ellipse(new Vector2(0, 2f), 2.6f, 14f), Brush.Radial(new Vector2(0, 2f), new Vector2(2.6f, 14f), Color.White, 0.45f), 1f);
            FaceMap.ClearFeatures(c);
        }

        static void Leaf(PaintCanvas c, Vector2 at, float angle, float size)
        {
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // The centre lies half a size ahead and the half-length is one size, so the blade runs
            // from 0.5 behind to 1.5 ahead of the given point. With size 6 that is 3 mm back and 9
            // mm forward, where the gradient also ends.
            var leaf = Shape.Ellipse(at + dir * size * 0.5f, size, size * 0.42f, angle);
            c.Fill(leaf, Gradient(at, at + dir * size * 1.5f, Hex("#3f9a3c"), Hex("#8fd46a")), 0.4f);
            // The midrib stops at 1.2 sizes, short of the blade's tip.
            c.Fill(Shape.Capsule(at, at + dir * size * 1.2f, 0.25f), Hex("#2d6e2a"), 0.2f);
        }

        public static void Devil(PaintCanvas c)
        {
            var bright = Hex("#e0283a");
            var deep = Hex("#6e0816");
            c.Fill(FaceMap.FaceOval(1f), p =>
            {
                // An elliptical distance from (0, -5): 0 there, and 1 at 72 mm sideways or 110 mm
                // up or down. Squaring it below keeps the middle bright; halfway out only a
                // quarter of the deep red is mixed in.
                var t = Math.Clamp(new Vector2(p.X / 72f, (p.Y + 5f) / 110f).Length(), 0f, 1f);
                var skin = Color.Lerp(bright, deep, t * t);
                // Noise from 0 to 1 moves the opacity between 0.83 and 0.89, so the red is
                // slightly uneven and some skin shows through.
                return skin.WithAlpha(0.86f + 0.06f * (Noise.Value(p * 0.2f, 70) - 0.5f));
            }, 6f);
            foreach (var side in new[] { -1, 1 })
            {
                var eye = FaceMap.Eye(side);
                // Smoky sockets swept up into sharp wings.
                c.Fill(Shape.Ellipse(eye + new Vector2(side * 3f, 2f), 23f, 17f), Brush.Radial(eye + new Vector2(side * 3f, 2f), new Vector2(23f, 17f), Hex("#14020a"), 0.9f, 0.45f), 2f);
                c.Fill(Shape.Swoosh(eye + new Vector2(side * 12f, 6f), eye + new Vector2(side * 26f, 14f), eye + new Vector2(side * 36f, 30f), 8f, 14, 1f, 0.02f), Hex("#14020a").WithAlpha(0.9f), 0.8f);
                // Five points from the nose outwards, peaking at the third (y = 53), which gives
                // the brow its angry arch.
                var brow = new[] { new Vector2(side * 7f, 35f), new Vector2(side * 18f, 40f), new Vector2(side * 33f, 53f), new Vector2(side * 40f, 46f), new Vector2(side * 48f, 40f) };
                c.Fill(Shape.Stroke(brow, BROW_WIDTHS), INK, 0.5f);
                // The wide 4 mm feather and half opacity make this a shadow under the cheekbone
                // rather than a line.
                c.Fill(Shape.Swoosh(new Vector2(side * 70f, -4f), new Vector2(side * 56f, -22f), new Vector2(side * 34f, -42f), 11f, 14, 0.3f, 0.1f), Hex("#4a0410").WithAlpha(0.5f), 4f);
                Hair(c, new Vector2(side * 3f, -46f), new Vector2(side * 22f, -48f), new Vector2(side * 32f, -62f), 3.4f, INK);
            }
            // A triangle pointing down to the chin; the offset grows it by 1.5 mm and rounds its
            // corners.
            var goatee = Shape.Polygon(new[] { new Vector2(-11f, -80f), new Vector2(11f, -80f), new Vector2(0f, -113f) }).Offset(1.5f);
            c.Fill(goatee, Gradient(new Vector2(0, -78f), new Vector2(0, -113f), Hex("#2a0a10"), INK), 0.5f);
            // A small flame between the brows.
            var flame = Shape.Swoosh(new Vector2(0, 44f), new Vector2(6f, 54f), new Vector2(0, 66f), 8f, 14, 1f, 0.02f);
            c.Fill(flame, Gradient(new Vector2(0, 44f), new Vector2(0, 66f), Hex("#ffcf3a"), Hex("#ff5a1a")), 0.5f);
            FaceMap.ClearFeatures(c);
        }

        public static void Unicorn(PaintCanvas c)
        {
            var bands = new[] { Hex("#ff6b8b"), Hex("#ffa24d"), Hex("#ffe14d"), Hex("#6be07a"), Hex("#4db8ff"), Hex("#a77bff") };
            const float inner = 50f, width = 4.2f;
            for (var k = 0; k < bands.Length; k++)
            {
                // The first colour is the outermost band: k = 0 spans radii 71 to 75.2 and k = 5
                // spans 50 to 54.2. Each band starts where the next one inwards ends.
                var r0 = inner + width * (bands.Length - 1 - k);
                var centre = new Vector2(0, 2f);
                // A full ring cut to an ellipse that reaches down only to y = 16, which leaves an
                // arch over the forehead.
                var ring = Shape.Circle(centre, r0 + width).Subtract(Shape.Circle(centre, r0)).Intersect(Shape.Ellipse(new Vector2(0, 60f), 90f, 44f));
                var color = bands[k];
                // A separate seed per band keeps the sparkles from lining up across the rainbow.
                c.Fill(ring, Glitter(color.WithAlpha(0.85f), Color.White, 130 + k, 0.7f, 0.12f), 1.2f);
            }
            foreach (var side in new[] { -1, 1 })
            {
                Blush(c, FaceMap.Cheek(side) + new Vector2(side * 3f, 3f), 17f, Hex("#ff7fc8"), 0.45f);
                var eye = FaceMap.Eye(side);
                for (var k = 0; k < 4; k++)
                {
                    // Four lashes at 0.2, 0.52, 0.84 and 1.16 radians, from near the outer corner
                    // up towards the top of the eye.
                    var a = 0.2f + 0.32f * k;
                    // Roots lie on the rim of the cleared opening, so the final clearing leaves
                    // the lashes attached to its edge instead of cutting them short or leaving a
                    // gap.
                    var from = eye + new Vector2(side * FaceMap.EYE_OPENING.X * MathF.Cos(a), FaceMap.EYE_OPENING.Y * MathF.Sin(a));
                    var to = from + new Vector2(side * 5.5f * MathF.Cos(a + 0.1f), 6f * MathF.Sin(a + 0.35f));
                    Hair(c, from, (from + to) * 0.5f, to, 1.3f, INK);
                }
                // The spin is multiplied by side so the stars on the two cheeks lean in mirrored
                // directions.
                c.Fill(Star(FaceMap.Side(new Vector2(52f, -2f), side), 5.5f, 2.4f, 5, 0.2f * side), Glitter(Hex("#ffd84d"), Color.White, 140 + side, 0.5f), 0.4f);
                c.Fill(Star(FaceMap.Side(new Vector2(40f, -14f), side), 3f, 1.3f, 5, -0.3f * side), Glitter(Hex("#ff8fd8"), Color.White, 142 + side, 0.5f), 0.4f);
                Twinkle(c, FaceMap.Side(new Vector2(60f, 12f), side), 3.2f, Color.White);
                Freckles(c, new Vector2(side * 28f, -10f), new Vector2(14f, 7f), 12, 150 + side, Hex("#e6b84a").WithAlpha(0.9f), 0.5f, 0.9f);
            }
            c.Fill(Shape.Ellipse(new Vector2(0, 0f), 3f, 15f), Glitter(Color.White.WithAlpha(0.6f), Hex("#fff0a0"), 160, 0.5f), 1.5f);
            FaceMap.ClearFeatures(c);
        }

        public static void Angel(PaintCanvas c)
        {
            var gold = Hex("#e9b43c");
            foreach (var side in new[] { -1, 1 })
            {
                Blush(c, FaceMap.Cheek(side) + new Vector2(side * 2f, 5f), 19f, Hex("#ff8fab"), 0.55f);
                Freckles(c, new Vector2(side * 28f, -11f), new Vector2(19f, 10f), 30, 700 + side, gold, 0.7f, 1.5f);
                // Gold shimmer on the lids and a wing of tiny stars.
                var eye = FaceMap.Eye(side);
                // An ellipse with the eye cut out, then limited to what lies above 2 mm below the
                // eye's centre; what remains is a crescent over the upper lid.
                var lid = Shape.Ellipse(eye + new Vector2(side * 2f, 4f), 19f, 15f).Subtract(Shape.Ellipse(eye, 14f, 10f))
                    .Intersect(Shape.Ellipse(eye + new Vector2(0, 12f), 26f, 14f));
                c.Fill(lid, Glitter(Hex("#f7d27a").WithAlpha(0.75f), Color.White, 705 + side, 0.6f), 2.5f);
                c.Fill(Shape.Swoosh(FaceMap.Side(new Vector2(34f, 4f), side), FaceMap.Side(new Vector2(48f, 2f), side), FaceMap.Side(new Vector2(60f, 14f), side), 5f, 14, 0.2f, 0.2f),
                    Brush.Radial(FaceMap.Side(new Vector2(47f, 6f), side), new Vector2(15f, 8f), Color.White, 0.6f), 2f);
                EyeLiner(c, side, Hex("#a8782a"), 1.1f, 9f);
                // The larger star and its smaller neighbour are tilted opposite ways, and both
                // tilts flip with the side.
                c.Fill(Star(FaceMap.Side(new Vector2(49f, 33f), side), 4.5f, 1.8f, 5, side * 0.2f), Glitter(gold, Color.White, 710 + side, 0.5f, 0.3f), 0.4f);
                c.Fill(Star(FaceMap.Side(new Vector2(56f, 22f), side), 2.6f, 1.1f, 5, -side * 0.2f), Glitter(gold, Color.White, 712 + side, 0.5f, 0.3f), 0.4f);
                Twinkle(c, FaceMap.Side(new Vector2(44f, 45f), side), 3f, Color.White);
            }
            Freckles(c, new Vector2(0, 2f), new Vector2(8f, 7f), 10, 720, gold, 0.45f, 0.9f);
            // Outside the loop on purpose of effect: a single heart on the cheek at the left of
            // the picture, with no mirrored twin.
            var heart = Heart(new Vector2(-44f, -46f), 7f, 0.25f);
            c.Fill(heart, Glitter(Hex("#ff6f9a"), Color.White, 730, 0.4f, 0.2f), 0.4f);
            FaceMap.ClearFeatures(c);
        }
    }
}
