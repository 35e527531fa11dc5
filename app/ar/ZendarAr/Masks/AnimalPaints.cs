/*
 * Paints four animal faces onto a canvas the caller supplies, in face coordinates with x sideways
 * from the middle and y up. Later fills cover earlier ones, so the order of the calls is part of
 * each design: the fur ground goes down before the markings, a rim before the nose it surrounds.
 * Left and right share one set of numbers multiplied by side, -1 or 1. PaintKit supplies strokes
 * and gradients, and FaceMap places the eyes, cheeks and outline. Each paint ends with
 * FaceMap.ClearFeatures, which has to stay last so that no stroke covers what it cleared.
 */
using System;
using System.Numerics;
using Platform.Render;
using static ZendarAr.Masks.PaintKit;

namespace ZendarAr.Masks
{
    /// <summary>Face paints of the animal masks: leopard cat, tiger, bunny, fox.</summary>
    public static class AnimalPaints
    {
        static readonly Color INK = Hex("#1e1614");

        public static void LeopardCat(PaintCanvas c)
        {
            var gold = Hex("#d79a45");
            // A golden fur wash over the forehead and the sides, leaving the muzzle bare.
            c.Fill(FaceMap.FaceOval(2f), p =>
            {
                // The larger of two ramps decides: full fur from y = 55 upwards or from 66
                // sideways, none where y is below 8 and x within 38 of the middle. At (0, 31.5)
                // the first ramp is halfway, so the wash has half its strength.
                var w = MathF.Max(Noise.SmoothStep(8f, 55f, p.Y), Noise.SmoothStep(38f, 66f, MathF.Abs(p.X)));
                var fur = 0.75f + 0.25f * Noise.Fbm(p * 0.25f, 4);
                return gold.WithAlpha(0.62f * w * fur);
            }, 8f);

            // The fixed seed makes the spots fall in the same places each time the paint is made.
            var rng = new Random(101);
            const float step = 12.5f;
            for (var gy = -5; gy <= 12; gy++)
                for (var gx = -8; gx <= 8; gx++)
                {
                    // Odd rows shift by half a step, so the spots are staggered like bricks. For
                    // negative odd rows gy % 2 is -1 and the shift goes left, which gives the same
                    // stagger. The jitter then moves a spot by at most 0.3 of a step, 3.75, each
                    // way.
                    var p = new Vector2(gx * step + (gy % 2) * step * 0.5f, gy * step) +
                            new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * step * 0.6f;
                    // Size, angle and skip are drawn before the test, also for spots that are then
                    // dropped. Rosette is handed the same generator, so letting one spot more or
                    // less through can change the ones after it.
                    var size = 2.6f + 1.8f * (float)rng.NextDouble();
                    var angle = (float)rng.NextDouble() * 3f;
                    var onFur = p.Y > 50f || MathF.Abs(p.X) > 56f;
                    var skip = rng.NextDouble() < 0.2;
                    // About a fifth of the spots are left out at random. The rest must lie on the
                    // fur, at least 5 inside the face's edge and no higher than 108: the spot near
                    // (0, 25) is dropped as too close to the middle, one near (6, 62) stays.
                    if (skip || !onFur || MathF.Abs(p.X) > FaceMap.EdgeHalfWidth(p.Y) - 5f || p.Y > 108f) continue;
                    Rosette(c, p, size, angle, rng, Hex("#2a1a10").WithAlpha(0.92f), Hex("#b86a22").WithAlpha(0.7f));
                }

            // A pale muzzle and a pink nose with a dark rim.
            foreach (var side in new[] { -1, 1 })
                c.Fill(Shape.Ellipse(new Vector2(side * 11f, -33f), 13f, 10f), Color.White.WithAlpha(0.38f), 5f);
            // Offset grows the triangle by 2.4 and so softens its corners; the gradient's ends at
            // y = -9 and -22 fit the grown shape, not the bare triangle.
            var nose = Shape.Polygon(new[] { new Vector2(-7.5f, -11.5f), new Vector2(7.5f, -11.5f), new Vector2(0f, -20f) }).Offset(2.4f);
            // Painted first and 1 larger, so that a rim of that width is left showing round the
            // pink.
            c.Fill(nose.Offset(1f), INK.WithAlpha(0.9f), 0.5f);
            c.Fill(nose, Gradient(new Vector2(0, -9), new Vector2(0, -22), Hex("#f4a3b4"), Hex("#d06d83")), 0.5f);
            c.Fill(Shape.Ellipse(new Vector2(-2.5f, -12.5f), 2.2f, 1.2f), Color.White.WithAlpha(0.7f), 0.5f);
            // Runs from under the nose to y = -39, where both halves of the mouth line below
            // begin; moving one end means moving the other.
            c.Fill(Shape.Capsule(new Vector2(0, -23f), new Vector2(0, -39f), 0.9f), INK, 0.4f);
            foreach (var side in new[] { -1, 1 })
            {
                Hair(c, new Vector2(0, -39f), new Vector2(side * 3f, -46f), new Vector2(side * 11f, -44f), 2.2f, INK);
                // Whisker dots: each row lies 4.5 lower and 1.5 further out, so the nine run from
                // (11, -29) to (24, -38) on the right side.
                for (var row = 0; row < 3; row++)
                    for (var k = 0; k < 3; k++)
                        c.Fill(Shape.Circle(new Vector2(side * (11f + 5f * k + row * 1.5f), -29f - 4.5f * row), 0.9f), INK.WithAlpha(0.85f), 0.3f);
                // Whiskers sweep out over the cheeks.
                Hair(c, new Vector2(side * 24f, -31f), new Vector2(side * 48f, -24f), new Vector2(side * 74f, -16f), 1.3f, INK.WithAlpha(0.9f));
                Hair(c, new Vector2(side * 25f, -36f), new Vector2(side * 50f, -34f), new Vector2(side * 76f, -31f), 1.3f, INK.WithAlpha(0.9f));
                Hair(c, new Vector2(side * 24f, -41f), new Vector2(side * 46f, -45f), new Vector2(side * 70f, -50f), 1.3f, INK.WithAlpha(0.9f));
                EyeLiner(c, side, INK, 1.4f, 12f);
                Blush(c, FaceMap.Cheek(side) + new Vector2(side * 4f, 4f), 13f, Hex("#ff8fa3"), 0.35f);
            }
            FaceMap.ClearFeatures(c);
        }

        public static void Tiger(PaintCanvas c)
        {
            var orange = Hex("#ef7b1a");
            var amber = Hex("#f6a136");
            c.Fill(FaceMap.FaceOval(1f), p =>
            {
                // The noise is sampled about four times as densely across as along the face, which
                // draws it out into upright strands of fur.
                var fur = 0.88f + 0.12f * Noise.Fbm(p * new Vector2(0.5f, 0.12f), 7);
                // Distance from (0, 10) measured on an ellipse: 0 there, 1 at 70 to the side or
                // 100 up or down, and clamped beyond. The face is amber in the middle and full
                // orange at the rim.
                var t = Math.Clamp(new Vector2(p.X / 70f, (p.Y - 10f) / 100f).Length(), 0f, 1f);
                return Color.Lerp(amber, orange, t).WithAlpha(0.9f * fur);
            }, 6f);

            var white = Hex("#fffaf2").WithAlpha(0.95f);
            // Two overlapping pads beside the middle and one ellipse for the chin, joined by
            // smooth unions so that no crease shows where they meet.
            var muzzle = Shape.Ellipse(new Vector2(-13f, -38f), 19f, 14f).SmoothUnion(Shape.Ellipse(new Vector2(13f, -38f), 19f, 14f), 4f)
                .SmoothUnion(Shape.Ellipse(new Vector2(0f, -82f), 25f, 28f), 8f);
            c.Fill(muzzle, p => white.WithAlpha(0.95f * (0.9f + 0.1f * Noise.Fbm(p * 0.3f, 9))), 4f);
            // White patches above the eyes; the angle is multiplied by side as well, so that they
            // slant as mirror images.
            foreach (var side in new[] { -1, 1 })
                c.Fill(Shape.Ellipse(new Vector2(side * 30f, 39f), 13f, 5.5f, side * 0.18f), white, 3f);

            var stripe = INK.WithAlpha(0.95f);
            // Forehead: bars in the middle, arcs sweeping from the hairline towards the brows.
            c.Fill(Shape.Swoosh(new Vector2(0, 112f), new Vector2(1f, 90f), new Vector2(0, 62f), 5.5f, 16, 0.6f, 0.05f), stripe, 0.5f);
            foreach (var side in new[] { -1, 1 })
            {
                c.Fill(Shape.Swoosh(new Vector2(side * 9f, 108f), new Vector2(side * 8f, 92f), new Vector2(side * 5f, 74f), 4.5f, 16, 0.6f, 0.05f), stripe, 0.5f);
                // Each further arc starts 11 further out and 8 lower. On the right the last one (k
                // = 2) runs from (42, 94) past (40, 74) to (35, 48).
                for (var k = 0; k < 3; k++)
                {
                    var x0 = side * (20f + 11f * k);
                    c.Fill(Shape.Swoosh(new Vector2(x0, 110f - 8f * k), new Vector2(x0 - side * 2f, 86f - 6f * k), new Vector2(x0 - side * (9f - k), 60f - 6f * k), 5f, 16, 0.7f, 0.05f), stripe, 0.5f);
                }
                // Cheeks and temples: stripes that run from the ears round the sides onto the cheeks.
                var rows = new[] { (48f, 20f), (26f, 22f), (2f, 28f), (-22f, 26f), (-46f, 22f), (-68f, 16f) };
                foreach (var (y, len) in rows)
                {
                    // Starts 2 outside the face's edge, so that the stripe leaves no gap at the
                    // outline.
                    var edge = FaceMap.EdgeHalfWidth(y) + 2f;
                    // The length counts from the half-width seen from the front, not from the true
                    // edge, so each stripe reaches len + 10 into the part that shows in a front
                    // view.
                    var inner = FaceMap.FrontHalfWidth(y) - len - 10f;
                    var from = new Vector2(side * edge, y + 3f);
                    var to = new Vector2(side * inner, y - 4f);
                    c.Fill(Shape.Swoosh(from, (from + to) * 0.5f + new Vector2(0, 4f), to, 6f, 16, 1f, 0.05f), stripe, 0.5f);
                    // Only the rows longer than 21 get a second branch, so the top row (20) and
                    // the bottom row (16) stay single. The branch starts 4 lower and stops 40% of
                    // the way back from the stripe's inner end, which splits the two.
                    if (len > 21f)
                    {
                        var fork = new Vector2(side * (inner + (edge - inner) * 0.4f), y - 6f);
                        c.Fill(Shape.Swoosh(from + new Vector2(0, -4f), (from + fork) * 0.5f + new Vector2(0, -3f), fork, 4f, 12, 1f, 0.05f), stripe, 0.5f);
                    }
                }
                // Chin stripes, painted after the white muzzle because they lie on it.
                c.Fill(Shape.Swoosh(new Vector2(side * 16f, -104f), new Vector2(side * 13f, -96f), new Vector2(side * 7f, -88f), 3.5f, 12, 0.8f, 0.05f), stripe, 0.5f);
                EyeLiner(c, side, INK, 1.8f, 9f);
                for (var row = 0; row < 3; row++)
                    for (var k = 0; k < 3; k++)
                        c.Fill(Shape.Circle(new Vector2(side * (10f + 5.5f * k + row * 1.5f), -30f - 5f * row), 1f), INK.WithAlpha(0.85f), 0.3f);
            }
            // Comes after the stripes and the muzzle so that it lies over both.
            var nose = Shape.Polygon(new[] { new Vector2(-10f, -9f), new Vector2(10f, -9f), new Vector2(0f, -21f) }).Offset(2.5f);
            c.Fill(nose, Gradient(new Vector2(0, -6f), new Vector2(0, -23f), Hex("#4a2a1c"), Hex("#170d09")), 0.5f);
            c.Fill(Shape.Ellipse(new Vector2(-3f, -10f), 3f, 1.3f), Color.White.WithAlpha(0.55f), 0.5f);
            c.Fill(Shape.Capsule(new Vector2(0, -24f), new Vector2(0, -42f), 1.1f), INK, 0.4f);
            foreach (var side in new[] { -1, 1 })
                Hair(c, new Vector2(0, -42f), new Vector2(side * 4f, -48f), new Vector2(side * 13f, -46f), 2.4f, INK);
            FaceMap.ClearFeatures(c);
        }

        public static void Bunny(PaintCanvas c)
        {
            var brown = Hex("#8a4f30");
            // There is no fur ground here: the bare skin shows between the blush, freckles,
            // whiskers and lashes.
            foreach (var side in new[] { -1, 1 })
            {
                Blush(c, FaceMap.Cheek(side) + new Vector2(side * 2f, 3f), 19f, Hex("#ff6f96"), 0.55f);
                Freckles(c, new Vector2(side * 30f, -13f), new Vector2(17f, 9f), 22, 200 + side, brown.WithAlpha(0.8f), 0.55f, 1.2f);
                Hair(c, new Vector2(side * 16f, -29f), new Vector2(side * 32f, -24f), new Vector2(side * 50f, -19f), 0.9f, Hex("#5a4444").WithAlpha(0.85f));
                Hair(c, new Vector2(side * 17f, -33f), new Vector2(side * 34f, -33f), new Vector2(side * 52f, -32f), 0.9f, Hex("#5a4444").WithAlpha(0.85f));
                Hair(c, new Vector2(side * 16f, -37f), new Vector2(side * 32f, -41f), new Vector2(side * 48f, -45f), 0.9f, Hex("#5a4444").WithAlpha(0.85f));
                // Three lashes at the outer corner of each eye.
                var eye = FaceMap.Eye(side);
                for (var k = 0; k < 3; k++)
                {
                    // Angles of 0.35, 0.70 and 1.05 rad on the ellipse of the eye opening, about
                    // 20, 40 and 60 degrees above the outer corner. Only the x part is multiplied
                    // by side, so both eyes get their lashes on the outside.
                    var a = 0.35f + 0.35f * k;
                    var from = eye + new Vector2(side * FaceMap.EYE_OPENING.X * MathF.Cos(a), FaceMap.EYE_OPENING.Y * MathF.Sin(a));
                    // The added angles turn later lashes more upright: the first reaches about 3.4
                    // out and 3.0 up from its root, the third about 1.6 out and 4.9 up.
                    var to = from + new Vector2(side * (4f + k * 0.5f) * MathF.Cos(a + 0.2f), 5f * MathF.Sin(a + 0.3f));
                    // The middle point lies halfway between the ends, so the lash is straight.
                    Hair(c, from, (from + to) * 0.5f, to, 1.2f, INK);
                }
                Twinkle(c, new Vector2(side * 40f, -10f), 3.2f, Color.White.WithAlpha(0.9f));
            }
            Freckles(c, new Vector2(0, 2f), new Vector2(9f, 6f), 9, 207, brown.WithAlpha(0.75f), 0.5f, 1.0f);
            var nose = Heart(new Vector2(0, -14f), 15f);
            // The darker heart is 0.8 larger and goes down first, which leaves it as a thin
            // outline.
            c.Fill(nose.Offset(0.8f), Hex("#b64f6d"), 0.5f);
            c.Fill(nose, Gradient(new Vector2(0, -8f), new Vector2(0, -22f), Hex("#ffb3c8"), Hex("#f0779c")), 0.5f);
            c.Fill(Shape.Ellipse(new Vector2(-2.5f, -10.5f), 2f, 1.1f), Color.White.WithAlpha(0.8f), 0.4f);
            // Ends at y = -40, where the two mouth curves start.
            c.Fill(Shape.Capsule(new Vector2(0, -21f), new Vector2(0, -40f), 0.7f), Hex("#b64f6d"), 0.4f);
            foreach (var side in new[] { -1, 1 })
                Hair(c, new Vector2(0, -40f), new Vector2(side * 3f, -45f), new Vector2(side * 9f, -44f), 1.6f, Hex("#b64f6d"));
            FaceMap.ClearFeatures(c);
        }

        public static void Fox(PaintCanvas c)
        {
            var orange = Hex("#e9701c");
            var rust = Hex("#a8420f");
            c.Fill(FaceMap.FaceOval(1f), p =>
            {
                var fur = 0.85f + 0.15f * Noise.Fbm(p * new Vector2(0.4f, 0.15f), 12);
                // Two ramps are added, one towards the sides and one towards the hairline, so the
                // sum can reach 2 and is clamped below. At (51, 85) each gives 0.5, which already
                // makes the full edge colour: 70% of the way from orange to rust.
                var edge = Noise.SmoothStep(30f, 72f, MathF.Abs(p.X)) + Noise.SmoothStep(60f, 110f, p.Y);
                return Color.Lerp(orange, rust, Math.Clamp(edge, 0f, 1f) * 0.7f).WithAlpha(0.9f * fur);
            }, 6f);

            // White cheeks and muzzle with a ragged, furry edge.
            var cheeks = Shape.Ellipse(new Vector2(-30f, -48f), 34f, 30f, 0.35f).SmoothUnion(Shape.Ellipse(new Vector2(30f, -48f), 34f, 30f, -0.35f), 10f)
                .SmoothUnion(Shape.Ellipse(new Vector2(0f, -85f), 30f, 28f), 10f);
            // Wraps the smooth outline's distance in ripples: adding to the distance pulls the
            // edge in, subtracting pushes it out.
            var ragged = Shape.Custom(p =>
            {
                var d = cheeks.Distance(p);
                // The angle is taken round (0, -40), near the middle of the white area, so that
                // the tufts spread outwards from there.
                var a = MathF.Atan2(p.Y + 40f, p.X);
                // 26 waves go round the outline. The count has to stay whole, or the edge would
                // show a jump where Atan2 leaps from pi to -pi. Widening the bounds by 4 leaves
                // room for the 2.6 the waves push outwards, with some over for the noise.
                return d + 2.6f * MathF.Sin(a * 26f) + 1.2f * (Noise.Value(p * 0.5f, 13) - 0.5f);
            }, cheeks.Min - new Vector2(4f), cheeks.Max + new Vector2(4f));
            var cream = Hex("#fff8ef");
            c.Fill(ragged, p => cream.WithAlpha(0.95f * (0.9f + 0.1f * Noise.Fbm(p * 0.3f, 14))), 1.5f);

            foreach (var side in new[] { -1, 1 })
            {
                c.Fill(Shape.Ellipse(new Vector2(side * 23f, 43f), 5f, 3f, side * -0.3f), Hex("#fff8ef"), 1f);
                EyeLiner(c, side, INK, 1.7f, 14f);
                // Darker fur down the sides of the nose bridge.
                c.Fill(Shape.Swoosh(new Vector2(side * 8f, 60f), new Vector2(side * 12f, 20f), new Vector2(side * 8f, -8f), 7f, 16, 0.4f, 0.3f), rust.WithAlpha(0.55f), 3f);
                // Seeds 299 and 301: the two sides get different strokes, so the fur does not look
                // mirrored.
                var rng = new Random(300 + side);
                for (var k = 0; k < 18; k++)
                {
                    // Spreads the 18 strokes evenly from y = -60 to y = 90, both ends included.
                    var y = -60f + 150f * k / 17f;
                    // Along where the face turns to the side, its edge as seen from the front.
                    var edge = FaceMap.FrontHalfWidth(y) + 6f;
                    var from = new Vector2(side * (edge - 2f), y);
                    // Each stroke runs 8 to 13 inwards and 3 to 5 down from its start, crossing
                    // the edge seen from the front. The x draw comes before the y draw; swapping
                    // them would change the pattern.
                    var to = new Vector2(side * (edge - 10f - 5f * (float)rng.NextDouble()), y - 3f - 2f * (float)rng.NextDouble());
                    Hair(c, from, (from + to) * 0.5f, to, 1.6f, Hex("#6e2a08").WithAlpha(0.6f));
                }
                for (var row = 0; row < 3; row++)
                    for (var k = 0; k < 2; k++)
                        c.Fill(Shape.Circle(new Vector2(side * (11f + 5f * k + row * 1.5f), -32f - 4.5f * row), 0.8f), INK.WithAlpha(0.8f), 0.3f);
            }
            // An ellipse with a triangle under it, blended into one rounded wedge; the triangle's
            // top edge lies on the ellipse's middle line, so the two overlap fully there.
            var nose = Shape.Ellipse(new Vector2(0, -15f), 8.5f, 5.5f).SmoothUnion(Shape.Polygon(new[] { new Vector2(-7f, -15f), new Vector2(7f, -15f), new Vector2(0, -23f) }), 2f);
            c.Fill(nose, Gradient(new Vector2(0, -9f), new Vector2(0, -23f), Hex("#3b2a25"), Hex("#0e0908")), 0.5f);
            c.Fill(Shape.Ellipse(new Vector2(-2.5f, -12.5f), 2.6f, 1.2f), Color.White.WithAlpha(0.6f), 0.5f);
            c.Fill(Shape.Capsule(new Vector2(0, -24f), new Vector2(0, -42f), 0.9f), INK, 0.4f);
            foreach (var side in new[] { -1, 1 })
                Hair(c, new Vector2(0, -42f), new Vector2(side * 4f, -47f), new Vector2(side * 12f, -45f), 2f, INK);
            FaceMap.ClearFeatures(c);
        }
    }
}
