/*
 * Builds two hair decorations out of generated geometry, each returned as a new DecorPart. Mane
 * and ClownWig are independent and share no state: both deal their locks or curls out in turn to
 * one MeshBuilder per colour, and turn the builders into meshes with their own lit materials only
 * once all the geometry is in.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>Hair pieces: a unicorn's mane, a clown's curls.</summary>
    public static class Hair
    {
        /// <summary>Pastel locks falling from the crown down the back and sides of the head.</summary>
        public static DecorPart Mane()
        {
            var mane = new DecorPart("mane");
            var colours = new[] { "#ff9fd2", "#b79bff", "#8fd8ff", "#a8f0c0", "#ffe08a" };
            const int LOCKS = 15;
            var builders = new MeshBuilder[colours.Length];
            for (var i = 0; i < builders.Length; i++) builders[i] = new MeshBuilder();
            // The angle goes from 0.42π (75.6°) at k = 0 through π, the middle of the back, at k =
            // 7 to 1.58π (284.4°) at k = 14. Dividing by LOCKS - 1 puts a lock on both ends.
            for (var k = 0; k < LOCKS; k++)
            {
                // From one ear round the back to the other.
                var a = MathF.PI * 0.42f + MathF.PI * 1.16f * k / (LOCKS - 1);
                var root = HeadModel.Surface(0.12f, a) * new Vector3(1.05f, 1f, 1.05f);
                // Hangs 0.05 below face height 0 at the back, where the cosine is -1, but only
                // about 0.035 beside the ears.
                var low = HeadModel.Surface(0.0f, a) * new Vector3(1.2f, 1f, 1.15f) + new Vector3(0, -0.03f - 0.02f * MathF.Abs(MathF.Cos(a)), 0);
                var mid = HeadModel.Surface(0.07f, a) * new Vector3(1.25f, 1f, 1.2f);
                var tip = low + new Vector3(MathF.Sin(a) * 0.02f, -0.04f, MathF.Cos(a) * 0.02f);
                var path = Tube.Bezier(root, mid, low, tip, 20);
                // The radius shrinks from 0.0112 at t = 0 to about 0.0017 at t = 1.
                Tube.Add(builders[k % colours.Length], path, t => 0.014f * (1f - t * 0.85f) * (0.8f + 0.2f * MathF.Sin(MathF.PI * t)), 12, Vector3.UnitY);
            }
            for (var i = 0; i < colours.Length; i++)
                mane.Add("locks " + i, builders[i].ToMesh("mane " + i), DecorMaterials.Lit("mane " + i, colours[i]));
            return mane;
        }

        /// <summary>Big rainbow curls on both sides of the head and on top.</summary>
        public static DecorPart ClownWig()
        {
            var wig = new DecorPart("clown wig");
            var colours = new[] { "#ff3b3b", "#ff9a1f", "#ffe02a", "#3ed05a", "#2f8bff", "#a44dff" };
            var builders = new MeshBuilder[colours.Length];
            for (var i = 0; i < builders.Length; i++) builders[i] = new MeshBuilder();
            // The fixed seed repeats the same curls on each call; adding or reordering draws below
            // reshapes the wig.
            var rng = new Random(1010);
            var clusters = new[] { (new Vector3(-0.092f, 0.075f, -0.02f), 0.05f, 12), (new Vector3(0.092f, 0.075f, -0.02f), 0.05f, 12), (new Vector3(0f, 0.14f, -0.03f), 0.06f, 12) };
            var n = 0;
            foreach (var (centre, spread, count) in clusters)
                for (var k = 0; k < count; k++)
                {
                    var dir = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
                    // Points outside the unit ball are drawn again: k-- cancels the loop's k++, so
                    // each cluster still gets its 12 curls.
                    if (dir.LengthSquared() > 1f) { k--; continue; }
                    var p = centre + dir * spread * new Vector3(0.7f, 0.8f, 1f);
                    var r = 0.022f + 0.012f * (float)rng.NextDouble();
                    Solids.Sphere(builders[n++ % colours.Length], p, r, 10, 14);
                }
            for (var i = 0; i < colours.Length; i++)
                wig.Add("curls " + i, builders[i].ToMesh("wig " + i), DecorMaterials.Lit("wig " + i, colours[i]));
            return wig;
        }
    }
}
