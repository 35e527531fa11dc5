/*
 * Paints six costume faces, each by stacking fills on the canvas it is given, so the order of
 * calls is the order of layers: grounds and rims first, details on top. Positions are in face
 * units with x running sideways from the middle and y upwards. Mirrored details come from loops
 * over side, -1 and 1, which multiply the x offsets. Every face finishes with
 * FaceMap.ClearFeatures, after its last fill. Scattered details use fixed seeds, so a face comes
 * out the same each time.
 */
using System;
using System.Numerics;
using Platform.Render;
using static ZendarAr.Masks.PaintKit;

namespace ZendarAr.Masks
{
    /// <summary>Face paints of the costume masks: gentleman, party stars, king, sugar skull, clown, hero.</summary>
    public static class CostumePaints
    {
        static readonly Color INK = Hex("#17110f");

        public static void Gentleman(PaintCanvas c)
        {
            var hair = Hex("#3b2416");
            foreach (var side in new[] { -1, 1 })
            {
                // Bold, groomed brows.
                c.Fill(Shape.Swoosh(new Vector2(side * 12f, 36f), new Vector2(side * 27f, 46f), new Vector2(side * 45f, 38f), 5.5f, 16, 0.8f, 0.2f), hair.WithAlpha(0.8f), 0.8f);
                Blush(c, FaceMap.Cheek(side) + new Vector2(side * 2f, 4f), 16f, Hex("#e86a6a"), 0.35f);
            }
            // A pointed chin tuft of fine hairs.
            var rng = new Random(31);
            // Each hair takes its random numbers in a fixed order from one seeded generator, so
            // adding, removing or moving a draw reshapes all the hairs after it.
            for (var k = 0; k < 70; k++)
            {
                var t = (float)rng.NextDouble();
                // One t drives both width and length, which makes the tuft pointed: at t = 0 roots
                // spread to 10 either side and tips sit at -90, at t = 1 they spread to 3 and tips
                // reach -106.
                var x = ((float)rng.NextDouble() - 0.5f) * 20f * (1f - 0.7f * t);
                var from = new Vector2(x, -76f - 6f * (float)rng.NextDouble());
                var to = new Vector2(x * 0.6f + ((float)rng.NextDouble() - 0.5f) * 3f, -90f - 16f * t);
                // The middle point is pushed outwards by a tenth of x, so hairs bow away from the
                // centre line.
                Hair(c, from, (from + to) * 0.5f + new Vector2(x * 0.1f, 0), to, 1.1f, hair.WithAlpha(0.85f));
            }
            // Outside the mirrored loop because this spot belongs on one cheek only.
            c.Fill(Shape.Circle(new Vector2(38f, -40f), 1.4f), hair, 0.4f);
            FaceMap.ClearFeatures(c);
        }

        public static void PartyStars(PaintCanvas c)
        {
            var gold = Hex("#ffc531");
            foreach (var side in new[] { -1, 1 })
            {
                var eye = FaceMap.Eye(side);
                // A glitter crescent under each eye, purple into pink.
                var crescent = Shape.Ellipse(eye + new Vector2(side * 2f, -3f), 22f, 17f).Subtract(Shape.Ellipse(eye + new Vector2(0, 1.5f), 16f, 11.5f))
                    .Intersect(Shape.Ellipse(eye + new Vector2(side * 4f, -14f), 30f, 14f));
                // Subtracting the raised inner ellipse leaves a band roughly 10 to 20 below the
                // eye centre, and the intersection removes what lies above eye level. Adding side
                // to the seed gives 39 and 41, so the two eyes glitter differently.
                c.Fill(crescent, Glitter(Hex("#b04ce0").WithAlpha(0.85f), Hex("#ffd1ff"), 40 + side, 0.8f), 1.5f);
                // Intersected with the crescent again so the pink tints only its outer part and
                // cannot spill onto the cheek.
                c.Fill(crescent.Intersect(Shape.Ellipse(eye + new Vector2(side * 12f, -10f), 14f, 12f)), Glitter(Hex("#ff5fae").WithAlpha(0.7f), Hex("#fff0b0"), 44 + side, 0.8f), 3f);

                var cheek = FaceMap.Cheek(side) + new Vector2(side * 1f, 4f);
                var star = Star(cheek, 15f, 6.6f, 5, side * 0.12f);
                // A copy grown by 1.2 goes down first; the star then covers all but a thin dark
                // gold rim.
                c.Fill(star.Offset(1.2f), Hex("#b8860b"), 0.6f);
                c.Fill(star, Glitter(gold, Hex("#fff6c8"), 50 + side, 0.7f, 0.3f), 0.5f);
                c.Fill(Star(cheek + new Vector2(-side * 2f, 3f), 5f, 2f, 5, side * 0.12f), Color.White.WithAlpha(0.45f), 1.5f);

                var small = new[] { (new Vector2(62f, 28f), 5.5f, "#34d6ff"), (new Vector2(52f, 50f), 3.8f, "#ff5fae"), (new Vector2(66f, 5f), 3.5f, "#ffc531"),
                    (new Vector2(30f, -50f), 3.2f, "#b04ce0"), (new Vector2(58f, -48f), 4.2f, "#34d6ff") };
                foreach (var (p, r, hex) in small)
                {
                    var s = Star(FaceMap.Side(p, side), r, r * 0.45f, 5, side * 0.3f);
                    // The seed comes from the unmirrored position, so each small star has its own
                    // pattern (62 + 28 = 90 for the first) that both sides share.
                    c.Fill(s, Glitter(Hex(hex), Color.White, (int)(p.X + p.Y), 0.6f, 0.3f), 0.5f);
                }
                Twinkle(c, FaceMap.Side(new Vector2(44f, 40f), side), 4f, Color.White);
                Twinkle(c, FaceMap.Side(new Vector2(20f, -36f), side), 3f, Hex("#fff6c8"));
                EyeLiner(c, side, Hex("#5a1d8c"), 1.2f, 8f);
            }
            var rng = new Random(47);
            for (var k = 0; k < 40; k++)
            {
                var p = new Vector2(((float)rng.NextDouble() - 0.5f) * 100f, 55f + 50f * (float)rng.NextDouble());
                // Drops dots within 6 of the face's edge, so fewer than 40 may appear. Skipping
                // happens before the radius is drawn, so changing this test also moves the dots
                // that follow.
                if (MathF.Abs(p.X) > FaceMap.FrontHalfWidth(p.Y) - 6f) continue;
                var hex = k % 3 == 0 ? "#ffc531" : k % 3 == 1 ? "#ff5fae" : "#34d6ff";
                c.Fill(Shape.Circle(p, 0.7f + 0.8f * (float)rng.NextDouble()), Hex(hex).WithAlpha(0.9f), 0.3f);
            }
            FaceMap.ClearFeatures(c);
        }

        public static void King(PaintCanvas c)
        {
            var gold = Hex("#e8b93a");
            foreach (var side in new[] { -1, 1 })
            {
                var eye = FaceMap.Eye(side);
                // The reverse of a crescent under the eye: the second ellipse spans -2 to 26
                // around the eye centre, keeping only the part over the lid, about 10 to 19 above
                // it.
                var lid = Shape.Ellipse(eye + new Vector2(side * 2f, 4f), 19f, 15f).Subtract(Shape.Ellipse(eye, 14f, 10f))
                    .Intersect(Shape.Ellipse(eye + new Vector2(0, 12f), 26f, 14f));
                c.Fill(lid, Glitter(gold.WithAlpha(0.8f), Hex("#fff3c0"), 80 + side, 0.7f), 2.5f);
                EyeLiner(c, side, Hex("#3a2410"), 1.3f, 7f);
                Blush(c, FaceMap.Cheek(side) + new Vector2(side * 3f, 6f), 18f, Hex("#e85a5a"), 0.4f);
            }
            // A jewel between the brows under the crown: a ruby drop in a gold setting.
            var drop = Shape.Circle(new Vector2(0, 64f), 4.6f).SmoothUnion(Shape.Polygon(new[] { new Vector2(-3.2f, 67f), new Vector2(3.2f, 67f), new Vector2(0, 75f) }), 1.5f);
            // The drop is a circle blended into a triangle whose tip is at y = 75; the setting is
            // the same outline grown by 1.6, laid underneath.
            c.Fill(drop.Offset(1.6f), Glitter(gold, Hex("#fff3c0"), 88, 0.5f), 0.4f);
            c.Fill(drop, Gradient(new Vector2(-3, 70), new Vector2(3, 60), Hex("#ff5a6e"), Hex("#8c0018")), 0.4f);
            c.Fill(Shape.Ellipse(new Vector2(-1.5f, 66f), 1.4f, 0.9f), Color.White.WithAlpha(0.85f), 0.3f);
            for (var k = -3; k <= 3; k++)
            {
                // The middle place belongs to the jewel. The other six dots sag outwards, from
                // about y = 65.2 at x = 7 to 62.8 at x = 21.
                if (k == 0) continue;
                c.Fill(Shape.Circle(new Vector2(k * 7f, 62f + 3.5f * MathF.Cos(k * 0.45f)), 1.2f), gold, 0.3f);
            }
            FaceMap.ClearFeatures(c);
        }

        public static void SugarSkull(PaintCanvas c)
        {
            var bone = Hex("#f7f3ea");
            // The bone ground must come first, since everything else lies on it. Noise varies its
            // alpha a little so the coat does not look flat.
            c.Fill(FaceMap.FaceOval(1f), p => bone.WithAlpha(0.93f - 0.08f * Noise.Fbm(p * 0.08f, 90, 2)), 5f);
            var petalColors = new[] { Hex("#ff7a1a"), Hex("#19b6b0"), Hex("#e8368f") };
            foreach (var side in new[] { -1, 1 })
            {
                var eye = FaceMap.Eye(side) + new Vector2(0, -1f);
                // Petals around each socket, then the black socket.
                for (var k = 0; k < 11; k++)
                {
                    var a = MathF.Tau * k / 11 + 0.2f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Scaling the direction by two different radii sets the petals on an ellipse
                    // that follows the socket; turning each by the same angle points its long axis
                    // outwards.
                    var centre = eye + dir * new Vector2(24.5f, 22f);
                    var petal = Shape.Ellipse(centre, 5.2f, 3.2f, a);
                    c.Fill(petal.Offset(0.6f), INK, 0.3f);
                    // The shift by one starts the two eyes on different colours. With 11 petals
                    // the cycle of three does not close, yet the first and last still differ on
                    // both sides.
                    c.Fill(petal, petalColors[(k + (side > 0 ? 1 : 0)) % 3], 0.3f);
                    c.Fill(Shape.Circle(centre + dir * 7.5f, 1f), INK, 0.3f);
                }
                var deep = Hex("#0c0a0a");
                var rim = Hex("#2a2226");
                // Drawn after the petals to hide their inner ends, which reach in to 19.3 while
                // the socket extends to 21 sideways.
                c.Fill(Shape.Ellipse(eye, 21f, 19.5f), p =>
                {
                    var t = ((p - eye) / new Vector2(21f, 19.5f)).Length();
                    // Squaring holds the centre dark for longer: halfway out, only a quarter of
                    // the rim colour is mixed in.
                    return Color.Lerp(deep, rim, t * t);
                }, 0.8f);
                // Hollow cheeks and curls.
                c.Fill(Shape.Ellipse(new Vector2(side * 52f, -38f), 15f, 22f, side * -0.3f), Brush.Radial(new Vector2(side * 52f, -38f), new Vector2(15f, 22f), Hex("#6f6a78"), 0.45f), 2f);
                Curl(c, new Vector2(side * 50f, -12f), side, 7f, Hex("#19b6b0"));
                Curl(c, new Vector2(side * 30f, -88f), -side, 5f, Hex("#e8368f"));
                // Stitches across the lips carry on past the corners of the mouth.
                c.Fill(Shape.Capsule(new Vector2(side * 20f, -60f), new Vector2(side * 50f, -58f), 0.8f), INK, 0.3f);
                for (var k = 0; k < 5; k++)
                {
                    // Stitches stand at 24 to 48 from the middle, along the line that ends at 50,
                    // and each is 0.3 higher than the last to follow its slope.
                    var x = side * (24f + 6f * k);
                    c.Fill(Shape.Capsule(new Vector2(x, -65.5f + 0.3f * k), new Vector2(x, -53f + 0.3f * k), 0.7f), INK, 0.3f);
                }
            }
            // Half a turn stands the heart on its head, with the point upwards, to form the nose
            // hole.
            var nose = Heart(new Vector2(0, -14f), 16f, MathF.PI);
            c.Fill(nose, INK, 0.4f);
            // The forehead: a red heart with curls and a crown of dots.
            var heart = Heart(new Vector2(0, 78f), 24f);
            c.Fill(heart.Offset(1.2f), INK, 0.4f);
            c.Fill(heart, Gradient(new Vector2(0, 88f), new Vector2(0, 66f), Hex("#ff4d5e"), Hex("#b0102a")), 0.4f);
            c.Fill(Shape.Ellipse(new Vector2(-5f, 83f), 2.5f, 1.5f, -0.5f), Color.White.WithAlpha(0.7f), 0.3f);
            foreach (var side in new[] { -1, 1 })
            {
                Curl(c, new Vector2(side * 26f, 80f), side, 6f, INK);
                for (var k = 0; k < 5; k++)
                {
                    var a = 0.25f + 0.22f * k;
                    // The dots climb an arc from about (33, 72) at k = 0 to (15, 98) at k = 4,
                    // shrinking from 1.5 to 1.02 as they near the top.
                    c.Fill(Shape.Circle(new Vector2(side * 34f * MathF.Cos(a), 62f + 40f * MathF.Sin(a)), 1.5f - 0.12f * k), petalColors[k % 3], 0.3f);
                }
            }
            var chinFlower = new Vector2(0, -94f);
            Flower(c, chinFlower, 9f, 6, 0.2f, Hex("#19b6b0"), Hex("#ffc531"), INK);
            FaceMap.ClearFeatures(c);
        }

        // A spiral flourish starting at its centre and unwinding outwards.
        static void Curl(PaintCanvas c, Vector2 centre, int turn, float size, Color color)
        {
            const int N = 28;
            var pts = new Vector2[N];
            var rs = new float[N];
            for (var i = 0; i < N; i++)
            {
                // Dividing by N - 1 makes the last point land exactly on t = 1, where the curl
                // reaches its full size.
                var t = (float)i / (N - 1);
                // 9.5 radians is about one and a half turns; the sign of turn chooses the winding,
                // which lets callers mirror a curl.
                var a = turn * (t * 9.5f);
                var r = size * (0.15f + 0.85f * t);
                pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                // The stroke swells from 0.45 to 1 at t of about 0.42 and is back to 0.45 by 0.83.
                // The cap holds it there; without it the sine would go negative and thin the tail
                // to about 0.13.
                rs[i] = 0.45f + 0.55f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.2f));
            }
            c.Fill(Shape.Stroke(pts, rs), color, 0.3f);
        }

        public static void Clown(PaintCanvas c)
        {
            c.Fill(FaceMap.FaceOval(1f), Hex("#fdfdfb").WithAlpha(0.95f), 6f);
            var red = Hex("#e3112b");
            // A big smile around the lips, its corners curling up the cheeks.
            var mouth = FaceMap.MOUTH;
            // The two small ellipses sit 10 higher than the main one and tilt opposite ways; the
            // smooth unions melt them into it as upturned corners.
            var smile = Shape.Ellipse(mouth + new Vector2(0, -2f), 34f, 16f)
                .SmoothUnion(Shape.Ellipse(mouth + new Vector2(-33f, 8f), 9f, 6f, -0.8f), 6f)
                .SmoothUnion(Shape.Ellipse(mouth + new Vector2(33f, 8f), 9f, 6f, 0.8f), 6f);
            c.Fill(smile.Offset(1.3f), Hex("#7a0715"), 0.5f);
            c.Fill(smile, Gradient(mouth + new Vector2(0, 12f), mouth + new Vector2(0, -18f), Hex("#ff3b4e"), Hex("#c40a22")), 0.5f);
            foreach (var side in new[] { -1, 1 })
            {
                var eye = FaceMap.Eye(side);
                var diamond = Shape.Polygon(new[] { eye + new Vector2(0, 30f), eye + new Vector2(9.5f, 0), eye + new Vector2(0, -24f), eye + new Vector2(-9.5f, 0) });
                c.Fill(diamond, Gradient(eye + new Vector2(0, 30f), eye + new Vector2(0, -24f), Hex("#3aa0ff"), Hex("#1848c8")), 0.5f);
                c.Fill(Shape.Swoosh(eye + new Vector2(-side * 13f, 30f), eye + new Vector2(0, 50f), eye + new Vector2(side * 15f, 33f), 3.5f, 16, 0.5f, 0.3f), INK, 0.5f);
                var cheek = FaceMap.Cheek(side) + new Vector2(side * 5f, 6f);
                // With a core of 0.55 the red holds its strength to about 6 from the centre, then
                // fades out at 11, the circle's own radius.
                c.Fill(Shape.Circle(cheek, 11f), Brush.Radial(cheek, new Vector2(11f), red, 0.9f, 0.55f), 1f);
                Twinkle(c, FaceMap.Side(new Vector2(58f, 45f), side), 3.5f, Hex("#ffcc00"));
            }
            FaceMap.ClearFeatures(c);
        }

        public static void Hero(PaintCanvas c)
        {
            var navy = Hex("#1d2f86");
            var band = Shape.Ellipse(new Vector2(0, 27f), 58f, 21f)
                .SmoothUnion(Shape.Ellipse(new Vector2(-58f, 36f), 16f, 7f, -0.55f), 7f)
                .SmoothUnion(Shape.Ellipse(new Vector2(58f, 36f), 16f, 7f, 0.55f), 7f);
            var holes = Shape.Ellipse(FaceMap.LEFT_EYE + new Vector2(-1f, 1f), 16.5f, 11.5f, 0.12f).Union(Shape.Ellipse(FaceMap.RIGHT_EYE + new Vector2(1f, 1f), 16.5f, 11.5f, -0.12f));
            // The nose notch and eye holes are cut before the trim is made, so the grown gold copy
            // below also edges them, not just the outer outline.
            var mask = band.Subtract(Shape.Ellipse(new Vector2(0, -2f), 8f, 14f)).Subtract(holes);
            c.Fill(mask.Offset(1.4f), Hex("#f1c232"), 0.5f);
            var dark = Hex("#0d1650");
            c.Fill(mask, p =>
            {
                // Runs from dark at y = 8 and below to navy at y = 48 and above.
                var t = Math.Clamp((p.Y - 8f) / 40f, 0f, 1f);
                // A soft highlight along y = 36 that rises by 0.08 per unit sideways, reaching y =
                // 40 at x = 50. It adds 35% white at its crest and about 13% at 4 units away.
                var shine = MathF.Exp(-MathF.Pow((p.Y - 36f - 0.08f * MathF.Abs(p.X)) / 4f, 2)) * 0.35f;
                return Color.Lerp(Color.Lerp(dark, navy, t), Color.White, shine).WithAlpha(0.97f);
            }, 0.5f);
            // A gold star in the middle of the forehead.
            var star = Star(new Vector2(0, 78f), 13f, 5.6f);
            c.Fill(star.Offset(1.2f), Hex("#7a4e00"), 0.4f);
            c.Fill(star, Gradient(new Vector2(-6, 90f), new Vector2(6, 68f), Hex("#ffe680"), Hex("#e0a000")), 0.4f);
            FaceMap.ClearFeatures(c);
        }
    }
}
