using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>Cloth: the ties of a painted eye mask, a bow.</summary>
    public static class Ribbons
    {
        /// <summary>
        /// The ties of a painted eye mask: a band from the edges of the face round the back of the
        /// head at eye height, knotted behind the right ear, its two ends streaming out to the side.
        /// </summary>
        public static DecorPart MaskTies(string hex)
        {
            var ties = new DecorPart("mask ties");
            const float Y = 0.03f;
            var band = new MeshBuilder();
            var path = new List<Vector3>();
            for (var i = 0; i <= 48; i++)
            {
                var a = 1.25f + (MathF.Tau - 2.5f) * i / 48f;
                path.Add(HeadModel.Surface(Y, a) + Outward(a) * 0.003f);
            }
            var widths = new float[path.Count];
            var depths = new float[path.Count];
            // A flat ribbon: tall along the head, thin off it.
            Array.Fill(widths, 0.0085f);
            Array.Fill(depths, 0.0022f);
            Tube.Add(band, path, widths, depths, 10, Vector3.UnitY);

            // The knot sits behind and beside the right ear; the ends flutter out to the right.
            var knotAngle = 2.2f;
            var knot = HeadModel.Surface(Y, knotAngle) + Outward(knotAngle) * 0.008f;
            Solids.Ellipsoid(band, knot, new Vector3(0.011f, 0.012f, 0.009f), 10, 14);
            for (var k = 0; k < 2; k++)
            {
                var tail = new List<Vector3>();
                var tw = new List<float>();
                var td = new List<float>();
                const int STEPS = 24;
                for (var i = 0; i <= STEPS; i++)
                {
                    var t = (float)i / STEPS;
                    var wave = MathF.Sin(t * 7f + k * 1.7f) * 0.008f * t;
                    tail.Add(knot + new Vector3(0.085f * t + 0.012f * k * t, -0.014f * k * t - 0.035f * t * t + wave, -0.02f * t));
                    tw.Add(0.011f * (1f - 0.3f * t));
                    td.Add(0.0022f);
                }
                Tube.Add(band, tail, tw, td, 10, Vector3.UnitY);
            }
            ties.Add("band", band.ToMesh("mask ties"), DecorMaterials.Lit("mask cloth", hex));
            return ties;
        }

        static Vector3 Outward(float angle) => new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));

        /// <summary>A ribbon bow: two puffed loops and a knot, facing +Z.</summary>
        public static DecorPart Bow(string name, Material material, float size)
        {
            var mesh = MeshBuilder.Make(name, b =>
            {
                foreach (var side in new[] { -1, 1 })
                {
                    var loop = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.35f);
                    Solids.Ellipsoid(b, new Vector3(side * size * 0.95f, 0, 0), new Vector3(size, size * 0.62f, size * 0.42f), 12, 18, loop);
                    Solids.Ellipsoid(b, new Vector3(side * size * 0.5f, -size * 0.75f, 0), new Vector3(size * 0.32f, size * 0.7f, size * 0.2f), 8, 12,
                        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.5f));
                }
                Solids.Sphere(b, new Vector3(0, 0, size * 0.12f), size * 0.42f, 10, 14);
            });
            return new DecorPart(name, mesh, material);
        }
    }
}
