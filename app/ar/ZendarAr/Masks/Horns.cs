/*
 * Builds the two horn decorations as DecorPart trees that MaskCatalog hands out as delegates: the
 * devil's alone, the unicorn's grouped with ears and mane. Both methods ask HeadModel.TopAt for
 * the height of the head at the horn's foot, fall back to 0.12 when it has no answer, and sink the
 * foot a little below that height so no gap shows. Each call makes new parts and meshes.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>Horns growing from the head: a devil's pair, a unicorn's spiral.</summary>
    public static class Horns
    {
        /// <summary>Two curved devil horns growing from the top of the forehead.</summary>
        public static DecorPart DevilHorns()
        {
            var horns = new DecorPart("devil horns");
            var material = DecorMaterials.Lit("horn", DecorTextures.Tipped("horn", "#c8182c", "#2a0508", 0.45f, 1f));
            foreach (var side in new[] { -1, 1 })
            {
                var baseX = side * 0.04f;
                var baseZ = 0.028f;
                var top = HeadModel.TopAt(baseX, baseZ) ?? 0.12f;
                var root = new Vector3(baseX, top - 0.012f, baseZ);
                var path = Tube.Bezier(root, root + new Vector3(side * 0.028f, 0.03f, 0.004f), root + new Vector3(side * 0.05f, 0.055f, -0.004f), root + new Vector3(side * 0.032f, 0.086f, -0.012f), 22);
                // The radius shrinks from 0.0164 at the root (t = 0) to 0.0004 at the tip, so the
                // last ring never collapses to a point.
                horns.Add(side < 0 ? "left" : "right", MeshBuilder.Make("horn", b => Tube.Add(b, path, t => 0.016f * MathF.Pow(1f - t, 0.9f) + 0.0004f, 20, Vector3.UnitZ)), material);
            }
            return horns;
        }

        /// <summary>A twisted golden horn on the forehead with two small flowers at its foot.</summary>
        public static DecorPart UnicornHorn()
        {
            var z = 0.05f;
            var top = HeadModel.TopAt(0, z) ?? 0.12f;
            var horn = new DecorPart("unicorn horn").At(new Vector3(0, top - 0.01f, z), Placement.Tilt(0.38f));
            horn.Add("horn", MeshBuilder.Make("spiral horn", b =>
            {
                const int rings = 48, sides = 28;
                const float height = 0.115f, radius = 0.017f;
                var start = b.VertexCount;
                for (var i = 0; i <= rings; i++)
                {
                    var t = (float)i / rings;
                    // Runs to s = sides inclusive: the last column repeats the first one's
                    // position with u = 1 instead of 0, so the texture closes without a smear.
                    // That makes 49 rings of 29 vertices, the counts Grid is given below.
                    for (var s = 0; s <= sides; s++)
                    {
                        var a = MathF.Tau * s / sides;
                        // Three ridges wound round the cone.
                        var ridge = 1f + 0.16f * MathF.Sin(3f * a - t * 18f);
                        // At the base the ridges swing the radius between about 0.0147 and 0.0201.
                        // Their phase moves by 18 radians over the height, which turns the three
                        // ridges by 6 radians, just under one full turn.
                        var r = radius * (1f - t) * ridge + 0.0004f;
                        var (sin, cos) = MathF.SinCos(a);
                        b.Vertex(new Vector3(r * cos, height * t, r * sin), new Vector3(cos, 0.15f, sin), new Vector2((float)s / sides, t));
                    }
                }
                b.Grid(start, rings + 1, sides + 1);
                b.SmoothNormals(start);
            }), DecorMaterials.Lit("horn gold", DecorTextures.Tipped("horn gold", "#fff2c4", "#f0b93a", 0f, 1f)));
            var petals = new MeshBuilder();
            var hearts = new MeshBuilder();
            // Both flowers go into the same two builders before ToMesh, so petals and hearts end
            // as one mesh per material. Positions are relative to the horn's foot, because the
            // meshes are added to the tilted horn part.
            Flowers.Flower(petals, hearts, new Vector3(-0.02f, 0.004f, 0.004f), new Vector3(-0.4f, 0.3f, 1f), 0.014f, 0.3f);
            Flowers.Flower(petals, hearts, new Vector3(0.021f, 0.002f, 0.002f), new Vector3(0.4f, 0.3f, 1f), 0.012f, 1.1f);
            horn.Add("flowers", petals.ToMesh("horn flowers"), DecorMaterials.Lit("flower pink", "#ff9fd2"));
            horn.Add("flower hearts", hearts.ToMesh("horn flower hearts"), DecorMaterials.Lit("flower heart", "#ffe35a"));
            return horn;
        }
    }
}
