using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>Things worn on the head: top hat, party hat, crown, flower wreath, halo, horns, unicorn horn, clown wig, mane.</summary>
    public static class Headwear
    {
        static Quaternion Tilt(float xRadians, float zRadians = 0f) =>
            Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zRadians) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, xRadians));

        public static DecorPart TopHat()
        {
            var hat = new DecorPart("top hat").At(new Vector3(0.004f, 0.118f, -0.016f), Tilt(-0.16f, -0.09f));
            var felt = MeshBuilder.Make("hat felt", b =>
            {
                // Brim (curled up at the sides), then the crown, flaring a little to the top.
                var profile = new List<Vector2>
                {
                    new Vector2(0f, -0.003f), new Vector2(0.118f, -0.003f), new Vector2(0.118f, -0.003f),
                    new Vector2(0.126f, 0.004f), new Vector2(0.124f, 0.009f), new Vector2(0.124f, 0.009f),
                    new Vector2(0.112f, 0.006f), new Vector2(0.078f, 0.004f), new Vector2(0.078f, 0.004f),
                    new Vector2(0.075f, 0.04f), new Vector2(0.076f, 0.09f), new Vector2(0.081f, 0.135f), new Vector2(0.081f, 0.135f),
                    new Vector2(0.08f, 0.139f), new Vector2(0.074f, 0.141f), new Vector2(0.074f, 0.141f), new Vector2(0f, 0.141f),
                };
                Lathe.Add(b, profile, 48);
            });
            hat.Add("felt", felt, DecorMaterials.Lit("black felt", "#24222a"));
            var band = MeshBuilder.Make("hat band", b => Solids.Cylinder(b, 0.0775f, 0.026f, 48, Matrix4x4.CreateTranslation(0, 0.006f, 0)));
            hat.Add("band", band, DecorMaterials.Lit("red satin", "#b3122e"));
            return hat;
        }

        public static DecorPart PartyHat()
        {
            var hat = new DecorPart("party hat").At(new Vector3(0.026f, 0.128f, -0.01f), Tilt(-0.08f, -0.38f));
            hat.Add("cone", MeshBuilder.Make("party cone", b => Solids.Cone(b, 0.048f, 0.125f, 40, Matrix4x4.Identity)),
                DecorMaterials.Lit("party stripes", DecorTextures.Stripes("party stripes", "#ff4fa0", "#ffd23a", 8)));
            hat.Add("pompom", MeshBuilder.Make("pompom", b => Solids.Sphere(b, new Vector3(0, 0.128f, 0), 0.016f, 14, 20)), DecorMaterials.Lit("pompom", "#35c8ff"));
            hat.Add("trim", MeshBuilder.Make("hat trim", b => Solids.Torus(b, 0.047f, 0.006f, 40, 12, Matrix4x4.CreateTranslation(0, 0.004f, 0))), DecorMaterials.Lit("trim", "#35c8ff"));
            return hat;
        }

        public static DecorPart Crown()
        {
            var crown = new DecorPart("crown").At(new Vector3(0f, 0.122f, -0.014f), Tilt(-0.12f, 0.05f));
            var gold = DecorMaterials.Lit("gold", "#f3c23c");
            const int POINTS = 8;
            const float R = 0.07f;
            crown.Add("band", MeshBuilder.Make("crown band", b =>
            {
                var profile = new List<Vector2>
                {
                    new Vector2(R - 0.004f, 0f), new Vector2(R + 0.002f, 0f), new Vector2(R + 0.002f, 0f),
                    new Vector2(R + 0.004f, 0.006f), new Vector2(R + 0.003f, 0.012f), new Vector2(R + 0.003f, 0.012f),
                    new Vector2(R + 0.005f, 0.032f), new Vector2(R + 0.005f, 0.032f), new Vector2(R - 0.003f, 0.032f), new Vector2(R - 0.003f, 0.032f), new Vector2(R - 0.006f, 0f),
                };
                Lathe.Add(b, profile, 56);
                for (var k = 0; k < POINTS; k++)
                    Solids.Cone(b, 0.0115f, 0.03f, 20, SpikePlace(k, POINTS, R));
            }), gold);
            crown.Add("pearls", MeshBuilder.Make("crown pearls", b =>
            {
                for (var k = 0; k < POINTS; k++)
                {
                    var p = Vector3.Transform(new Vector3(0, 0.03f, 0), SpikePlace(k, POINTS, R));
                    Solids.Sphere(b, p, 0.0058f, 8, 12);
                }
            }), DecorMaterials.Lit("pearl", "#fff8ee"));
            var jewels = new[] { ("ruby", "#e0193a"), ("emerald", "#19b35a"), ("sapphire", "#2257e0") };
            for (var j = 0; j < jewels.Length; j++)
            {
                var (name, hex) = jewels[j];
                crown.Add(name, MeshBuilder.Make(name, b =>
                {
                    for (var k = j; k < POINTS * 2; k += 3)
                    {
                        var a = MathF.Tau * (k + 0.5f) / (POINTS * 2) - MathF.PI / POINTS * 0.5f;
                        var place = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
                        var p = Vector3.Transform(new Vector3(0, 0.017f, R + 0.0055f), place);
                        Solids.Ellipsoid(b, p, new Vector3(0.0065f, 0.0075f, 0.003f), 8, 12, place);
                    }
                }), DecorMaterials.Lit(name, hex));
            }
            crown.Add("velvet", MeshBuilder.Make("crown velvet", b =>
            {
                var profile = Lathe.Sample(t => new Vector2((R - 0.004f) * MathF.Cos(t * MathF.PI / 2), 0.006f + 0.045f * MathF.Sin(t * MathF.PI / 2)), 10);
                Lathe.Add(b, profile, 40);
            }), DecorMaterials.Lit("red velvet", "#9c1030"));
            return crown;
        }

        // A spike standing on the crown's rim, leaning out a little.
        static Matrix4x4 SpikePlace(int k, int count, float radius) =>
            Matrix4x4.CreateRotationX(0.14f) * Matrix4x4.CreateTranslation(0, 0.03f, radius + 0.001f) * Matrix4x4.CreateRotationY(MathF.Tau * k / count);

        /// <summary>A crown of flowers and leaves round the head at the top of the forehead.</summary>
        public static DecorPart FlowerWreath()
        {
            var wreath = new DecorPart("flower wreath").At(new Vector3(0f, 0.098f, 0f), Tilt(-0.2f));
            const int FLOWERS = 13;
            var colours = new[] { ("pink", "#ff8fb8"), ("white", "#fff6fa"), ("peach", "#ffb47a"), ("lilac", "#c8a0ff") };
            var petals = new MeshBuilder[colours.Length];
            for (var i = 0; i < petals.Length; i++) petals[i] = new MeshBuilder();
            var hearts = new MeshBuilder();
            var leaves = new MeshBuilder();
            var vine = new MeshBuilder();
            // The ring follows the head's section at this height, a little outside it.
            Vector3 Ring(float a, float grow)
            {
                var (sin, cos) = MathF.SinCos(a);
                var y = 0.0f;
                var rx = HeadModel.HalfWidth(0.098f) + grow;
                var front = HeadModel.FrontDepth(0.098f) + grow;
                var back = HeadModel.BackDepth(0.098f) + grow;
                return new Vector3(rx * sin, y, HeadModel.CORE_Z + (cos >= 0 ? front : back) * cos);
            }
            var path = new List<Vector3>();
            for (var i = 0; i <= 64; i++) path.Add(Ring(MathF.Tau * i / 64, 0.004f));
            Tube.Add(vine, path, _ => 0.0035f, 8, Vector3.UnitY, false);
            for (var k = 0; k < FLOWERS; k++)
            {
                var a = MathF.Tau * k / FLOWERS;
                var at = Ring(a, 0.008f);
                var outward = MeshBuilder.SafeNormalize(at - new Vector3(0, 0, HeadModel.CORE_Z), Vector3.UnitZ);
                outward = Vector3.Normalize(outward + new Vector3(0, 0.35f, 0));
                var size = k % 2 == 0 ? 0.017f : 0.013f;
                Flower(petals[k % colours.Length], hearts, at, outward, size, k * 0.7f);
                var leafAt = Ring(a + MathF.PI / FLOWERS, 0.006f);
                var along = Vector3.Normalize(Ring(a + MathF.PI / FLOWERS + 0.05f, 0.006f) - leafAt);
                Leaf(leaves, leafAt, along, outward, 0.016f);
            }
            for (var i = 0; i < colours.Length; i++)
                wreath.Add("petals " + colours[i].Item1, petals[i].ToMesh("petals " + colours[i].Item1), DecorMaterials.Lit("petal " + colours[i].Item1, colours[i].Item2));
            wreath.Add("hearts", hearts.ToMesh("flower hearts"), DecorMaterials.Lit("flower heart", "#ffd23a"));
            wreath.Add("leaves", leaves.ToMesh("leaves"), DecorMaterials.Lit("leaf", "#4fa84a"));
            wreath.Add("vine", vine.ToMesh("vine"), DecorMaterials.Lit("vine", "#3d7a33"));
            return wreath;
        }

        /// <summary>Five cupped petals round a heart, facing <paramref name="facing"/>.</summary>
        public static void Flower(MeshBuilder petals, MeshBuilder heart, Vector3 at, Vector3 facing, float size, float turn, int count = 5)
        {
            var z = Vector3.Normalize(facing);
            var x = MeshBuilder.AnyPerpendicular(z);
            var y = Vector3.Cross(z, x);
            for (var k = 0; k < count; k++)
            {
                var a = turn + MathF.Tau * k / count;
                var dir = x * MathF.Cos(a) + y * MathF.Sin(a);
                var side = Vector3.Cross(z, dir);
                var rot = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                    dir.X, dir.Y, dir.Z, 0, side.X, side.Y, side.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1));
                // Each petal lifts towards the facing direction, so that together they make a shallow cup.
                var cup = Quaternion.Normalize(Quaternion.Normalize(rot) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.35f));
                Solids.Ellipsoid(petals, at + dir * size * 0.55f, new Vector3(size * 0.55f, size * 0.36f, size * 0.12f), 8, 12, cup);
            }
            Solids.Sphere(heart, at + z * size * 0.12f, size * 0.26f, 8, 12);
        }

        public static void Leaf(MeshBuilder leaves, Vector3 at, Vector3 along, Vector3 up, float size)
        {
            var x = Vector3.Normalize(along);
            var z = Vector3.Normalize(up - x * Vector3.Dot(up, x));
            var y = Vector3.Cross(z, x);
            var rot = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1)));
            Solids.Ellipsoid(leaves, at, new Vector3(size, size * 0.42f, size * 0.1f), 8, 12, rot);
        }

        /// <summary>A golden ring above the head with a soft glow; it keeps turned towards the camera.</summary>
        public static DecorPart Halo()
        {
            var halo = DecorPart.Facing("halo", new Vector3(0f, 0.19f, -0.01f));
            var tilt = Matrix4x4.CreateRotationX(0.42f);
            halo.Add("ring", MeshBuilder.Make("halo ring", b => Solids.Torus(b, 0.07f, 0.0065f, 56, 14, tilt)), DecorMaterials.Glow("halo gold", "#ffd95a"));
            halo.Add("glow", MeshBuilder.Make("halo glow", b => Solids.Torus(b, 0.07f, 0.016f, 56, 14, tilt)), DecorMaterials.Glass("halo glow", "#fff1a840", ShaderKind.Unlit));
            return halo;
        }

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
                horns.Add(side < 0 ? "left" : "right", MeshBuilder.Make("horn", b => Tube.Add(b, path, t => 0.016f * MathF.Pow(1f - t, 0.9f) + 0.0004f, 20, Vector3.UnitZ)), material);
            }
            return horns;
        }

        /// <summary>A twisted golden horn on the forehead with two small flowers at its foot.</summary>
        public static DecorPart UnicornHorn()
        {
            var z = 0.05f;
            var top = HeadModel.TopAt(0, z) ?? 0.12f;
            var horn = new DecorPart("unicorn horn").At(new Vector3(0, top - 0.01f, z), Tilt(0.38f));
            horn.Add("horn", MeshBuilder.Make("spiral horn", b =>
            {
                const int rings = 48, sides = 28;
                const float height = 0.115f, radius = 0.017f;
                var start = b.VertexCount;
                for (var i = 0; i <= rings; i++)
                {
                    var t = (float)i / rings;
                    for (var s = 0; s <= sides; s++)
                    {
                        var a = MathF.Tau * s / sides;
                        // Three ridges wound round the cone.
                        var ridge = 1f + 0.16f * MathF.Sin(3f * a - t * 18f);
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
            Flower(petals, hearts, new Vector3(-0.02f, 0.004f, 0.004f), new Vector3(-0.4f, 0.3f, 1f), 0.014f, 0.3f);
            Flower(petals, hearts, new Vector3(0.021f, 0.002f, 0.002f), new Vector3(0.4f, 0.3f, 1f), 0.012f, 1.1f);
            horn.Add("flowers", petals.ToMesh("horn flowers"), DecorMaterials.Lit("flower pink", "#ff9fd2"));
            horn.Add("flower hearts", hearts.ToMesh("horn flower hearts"), DecorMaterials.Lit("flower heart", "#ffe35a"));
            return horn;
        }

        /// <summary>Pastel locks falling from the crown down the back and sides of the head.</summary>
        public static DecorPart Mane()
        {
            var mane = new DecorPart("mane");
            var colours = new[] { "#ff9fd2", "#b79bff", "#8fd8ff", "#a8f0c0", "#ffe08a" };
            const int LOCKS = 15;
            var builders = new MeshBuilder[colours.Length];
            for (var i = 0; i < builders.Length; i++) builders[i] = new MeshBuilder();
            for (var k = 0; k < LOCKS; k++)
            {
                // From one ear round the back to the other.
                var a = MathF.PI * 0.42f + MathF.PI * 1.16f * k / (LOCKS - 1);
                var root = HeadModel.Surface(0.12f, a) * new Vector3(1.05f, 1f, 1.05f);
                var low = HeadModel.Surface(0.0f, a) * new Vector3(1.2f, 1f, 1.15f) + new Vector3(0, -0.03f - 0.02f * MathF.Abs(MathF.Cos(a)), 0);
                var mid = HeadModel.Surface(0.07f, a) * new Vector3(1.25f, 1f, 1.2f);
                var tip = low + new Vector3(MathF.Sin(a) * 0.02f, -0.04f, MathF.Cos(a) * 0.02f);
                var path = Tube.Bezier(root, mid, low, tip, 20);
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
            var rng = new Random(1010);
            var clusters = new[] { (new Vector3(-0.092f, 0.075f, -0.02f), 0.05f, 12), (new Vector3(0.092f, 0.075f, -0.02f), 0.05f, 12), (new Vector3(0f, 0.14f, -0.03f), 0.06f, 12) };
            var n = 0;
            foreach (var (centre, spread, count) in clusters)
                for (var k = 0; k < count; k++)
                {
                    var dir = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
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
