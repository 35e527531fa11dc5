/*
 * Builds ear meshes and hangs them on the head as trees of DecorPart. Each animal method picks
 * sizes, angles and materials; all but Bunny pass them to Pair, which makes the meshes once
 * through EarMesh and uses them on both sides. The bunny's two ears bend differently, so Bunny
 * builds each with LongEar. Both mesh builders sweep a tube along a path, with half-widths and
 * half-depths taken from an outline function. HeadModel.TopAt gives the height an ear stands at; X
 * is sideways, Y up and +Z forward.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>Ears that stand on the head: cat, tiger, bunny, fox, unicorn.</summary>
    public static class AnimalEars
    {
        /// <summary>The outline of an ear along its height (t from base to tip), as a share of its base width.</summary>
        public delegate float Profile(float t);

        /// <summary>
        /// Falls from 1 at the base to 0 at the tip, a little fuller than a straight cone: 0.55 at
        /// half height. Above t = 1 the power of a negative number would be NaN, so t has to stay
        /// within 0 to 1.
        /// </summary>
        public static float Pointed(float t) => MathF.Pow(1f - t, 0.85f);
        /// <summary>
        /// A quarter ellipse: still 0.87 wide at half height, then closing quickly.
        /// </summary>
        public static float Round(float t) => MathF.Sqrt(MathF.Max(0f, 1f - t * t));
        /// <summary>
        /// The sine factor narrows the foot: 0.72 at the base, about 0.91 at half height, 0 at the
        /// tip.
        /// </summary>
        public static float Long(float t) => MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(t, 2.5f))) * (0.72f + 0.28f * MathF.Sin(MathF.PI * t));

        /// <summary>A flattened tapering ear standing on its base at the origin, tip up (+Y), leaning back by <paramref name="lean"/>.</summary>
        public static Mesh EarMesh(string name, float height, float width, float depth, Profile profile, float lean, float bend = 0f, int steps = 18)
        {
            return MeshBuilder.Make(name, b =>
            {
                var path = new List<Vector3>();
                var w = new List<float>();
                var d = new List<float>();
                for (var i = 0; i <= steps; i++)
                {
                    var t = (float)i / steps;
                    // Denser towards the tip, where the outline turns fastest.
                    var s = 1f - (1f - t) * (1f - t) * 0.35f - 0.65f * (1f - t);
                    // With 18 steps the first gap is about 0.074 of the height and the last about
                    // 0.037. The clamp matters because rounding could leave s just below 0, where
                    // the fractional power in Long gives NaN.
                    s = Math.Clamp(s, 0f, 1f);
                    // Squaring s lets the ear rise straight from its base and curve more and more
                    // further up; the full bend (sideways) and lean (backwards) are reached at the
                    // tip.
                    path.Add(new Vector3(bend * s * s, height * s, -lean * s * s));
                    var f = profile(s);
                    w.Add(MathF.Max(width * 0.5f * f, 0f));
                    d.Add(MathF.Max(depth * 0.5f * f, 0f));
                }
                Tube.Add(b, path, w, d, 20, Vector3.UnitX);
            });
        }

        /// <summary>
        /// A pair of ears standing on the head at ±<paramref name="x"/>, each an outer ear with an
        /// inner ear in front of it.
        /// </summary>
        public static DecorPart Pair(string name, float x, float z, float tilt, float height, float width, float depth, Profile profile,
            Material outer, Material inner, float innerShare = 0.62f, float lean = 0.006f)
        {
            var pair = new DecorPart(name);
            var outerMesh = EarMesh(name + " outer", height, width, depth, profile, lean);
            // A null inner material gives ears without an inner part.
            var innerMesh = inner == null ? null : EarMesh(name + " inner", height * 0.8f, width * innerShare, depth * 0.45f, profile, lean * 0.8f);
            foreach (var side in new[] { -1, 1 })
            {
                var sx = side * x;
                // TopAt can give null, and then a fixed height is used. The ear is sunk 0.010
                // below that height so that its foot does not hover over the curved head.
                var top = HeadModel.TopAt(sx, z) ?? 0.1f;
                var ear = pair.Add(new DecorPart(side < 0 ? "left" : "right"));
                ear.Position = new Vector3(sx, top - 0.010f, z);
                // The right-hand factor acts first: the ear turns about its own height by 0.25 rad
                // to face outwards, then tips away from the middle by tilt. Both angles change
                // sign with side, which mirrors the pair; the cat's 0.32 is about 18 degrees.
                ear.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * tilt) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 0.25f));
                ear.Add("outer", outerMesh, outer);
                // The forward shift brings the inner ear through the outer one's front: halfway up
                // the cat's inner ear it reaches about 0.0069 forward, the outer ear there about
                // 0.0051, lean aside.
                if (innerMesh != null)
                    ear.Add("inner", innerMesh, inner).Position = new Vector3(0, 0.006f, depth * 0.26f);
            }
            return pair;
        }

        public static DecorPart Cat() => Pair("cat ears", 0.05f, 0.0f, 0.32f, 0.07f, 0.062f, 0.018f, Pointed,
            DecorMaterials.Lit("leopard fur", DecorTextures.Leopard()), DecorMaterials.Lit("pink ear", "#f2a0b2"));

        public static DecorPart Tiger()
        {
            var pair = Pair("tiger ears", 0.056f, -0.005f, 0.42f, 0.044f, 0.054f, 0.017f, Round,
                DecorMaterials.Lit("tiger fur", DecorTextures.Tipped("tiger ear", "#ef7b1a", "#1e1614", 0.55f, 0.75f)),
                DecorMaterials.Lit("white fur", "#fff6ea"), 0.66f);
            return pair;
        }

        public static DecorPart Fox() => Pair("fox ears", 0.052f, -0.004f, 0.34f, 0.08f, 0.06f, 0.018f, Pointed,
            DecorMaterials.Lit("fox fur", DecorTextures.Tipped("fox ear", "#e9701c", "#1b120e", 0.66f, 0.82f)),
            DecorMaterials.Lit("fox inner", "#fff3e4"), 0.48f);

        public static DecorPart Unicorn() => Pair("unicorn ears", 0.055f, -0.008f, 0.5f, 0.042f, 0.03f, 0.012f, Pointed,
            DecorMaterials.Lit("unicorn white", "#fbf6ff"), DecorMaterials.Lit("unicorn pink", "#ffb6d9"), 0.58f);

        /// <summary>Long bunny ears, the right one flopping forward near its tip, with a bow at the foot of the left one.</summary>
        public static DecorPart Bunny()
        {
            var pair = new DecorPart("bunny ears");
            var white = DecorMaterials.Lit("bunny fur", "#fbf7f4");
            var pink = DecorMaterials.Lit("bunny pink", "#f7a8c0");
            foreach (var side in new[] { -1, 1 })
            {
                var sx = side * 0.03f;
                var top = HeadModel.TopAt(sx, -0.01f) ?? 0.13f;
                var ear = pair.Add(new DecorPart(side < 0 ? "left" : "right"));
                ear.Position = new Vector3(sx, top - 0.012f, -0.01f);
                ear.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 0.2f));
                // The right tip ends 0.025 lower than an unbent ear and at z = 0.042, the left one
                // only 0.006 lower and at z = 0.004.
                var flop = side > 0 ? 0.05f : 0.012f;
                ear.Add("outer", LongEar("bunny ear outer", 0.16f, 0.056f, 0.016f, flop), white);
                ear.Add("inner", LongEar("bunny ear inner", 0.132f, 0.034f, 0.008f, flop * 0.85f), pink).Position = new Vector3(0, 0.012f, 0.0058f);
            }
            var bow = pair.Add(Ribbons.Bow("bow", DecorMaterials.Lit("bow pink", "#ff5f9e"), 0.016f));
            bow.Position = new Vector3(-0.045f, (HeadModel.TopAt(-0.045f, 0.02f) ?? 0.12f) + 0.004f, 0.02f);
            bow.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
            return pair;
        }

        // A long ear whose upper part bends forward by up to 'flop' towards +Z.
        static Mesh LongEar(string name, float height, float width, float depth, float flop)
        {
            return MeshBuilder.Make(name, b =>
            {
                const int steps = 24;
                var path = new List<Vector3>();
                var w = new List<float>();
                var d = new List<float>();
                for (var i = 0; i <= steps; i++)
                {
                    var t = (float)i / steps;
                    // Stays 0 up to 45% of the height and reaches 1 at the tip; it is squared
                    // below so that the bend starts without a kink.
                    var bendT = Math.Clamp((t - 0.45f) / 0.55f, 0f, 1f);
                    path.Add(new Vector3(0, height * t - flop * 0.5f * bendT * bendT, -0.008f * t + flop * bendT * bendT));
                    var f = Long(t);
                    w.Add(width * 0.5f * f);
                    d.Add(depth * 0.5f * f);
                }
                Tube.Add(b, path, w, d, 20, Vector3.UnitX);
            });
        }
    }
}
