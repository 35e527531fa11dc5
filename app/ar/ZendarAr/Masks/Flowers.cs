/*
 * Builds head decorations as DecorPart trees out of ellipsoids, spheres and a tube. FlowerWreath
 * and TempleRoses fill MeshBuilders through Flower, Leaf and Rose, then turn the filled builders
 * into meshes, each added with one material. Shapes of one colour therefore share a builder, and a
 * builder has to be complete before its ToMesh call. The shape helpers return nothing: they append
 * to the builders passed in, in the coordinates of the part that will hold the mesh.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>Flowers worn on the head: a wreath round it, roses over the temples; and the petals and leaves they are made of.</summary>
    public static class Flowers
    {
        /// <summary>A crown of flowers and leaves round the head at the top of the forehead.</summary>
        public static DecorPart FlowerWreath()
        {
            var wreath = new DecorPart("flower wreath").At(new Vector3(0f, 0.098f, 0f), Placement.Tilt(-0.2f));
            const int FLOWERS = 13;
            var colours = new[] { ("pink", "#ff8fb8"), ("white", "#fff6fa"), ("peach", "#ffb47a"), ("lilac", "#c8a0ff") };
            // A mesh is added with a single material, so each petal colour collects in a builder
            // of its own.
            var petals = new MeshBuilder[colours.Length];
            for (var i = 0; i < petals.Length; i++) petals[i] = new MeshBuilder();
            var hearts = new MeshBuilder();
            var leaves = new MeshBuilder();
            var vine = new MeshBuilder();
            // The ring follows the head's section at this height, a little outside it.
            Vector3 Ring(float a, float grow)
            {
                // Angle 0 points to the front (+Z) and a quarter turn to +X. The front and back
                // halves have different depths, yet they join without a step, because cos is 0
                // where the choice between them flips.
                var (sin, cos) = MathF.SinCos(a);
                var y = 0.0f;
                var rx = HeadModel.HalfWidth(0.098f) + grow;
                var front = HeadModel.FrontDepth(0.098f) + grow;
                var back = HeadModel.BackDepth(0.098f) + grow;
                return new Vector3(rx * sin, y, HeadModel.CORE_Z + (cos >= 0 ? front : back) * cos);
            }
            var path = new List<Vector3>();
            // 64 steps need 65 points: the last one, at a full turn, falls on the first and closes
            // the ring.
            for (var i = 0; i <= 64; i++) path.Add(Ring(MathF.Tau * i / 64, 0.004f));
            Tube.Add(vine, path, _ => 0.0035f, 8, Vector3.UnitY, false);
            for (var k = 0; k < FLOWERS; k++)
            {
                var a = MathF.Tau * k / FLOWERS;
                var at = Ring(a, 0.008f);
                // Points of the ring lie at y 0, so this direction is level. Adding 0.35 upwards
                // below tips the flower by atan(0.35), about 19 degrees.
                var outward = MeshBuilder.SafeNormalize(at - new Vector3(0, 0, HeadModel.CORE_Z), Vector3.UnitZ);
                outward = Vector3.Normalize(outward + new Vector3(0, 0.35f, 0));
                var size = k % 2 == 0 ? 0.017f : 0.013f;
                Flower(petals[k % colours.Length], hearts, at, outward, size, k * 0.7f);
                // π / 13 is half the step between flowers, so the leaf sits midway to the next
                // one. Its direction is the chord to a point 0.05 radians further on, close to the
                // ring's tangent.
                var leafAt = Ring(a + MathF.PI / FLOWERS, 0.006f);
                var along = Vector3.Normalize(Ring(a + MathF.PI / FLOWERS + 0.05f, 0.006f) - leafAt);
                // outward was worked out for the flower, not for the leaf's own place; that is
                // enough, since Leaf squares it up against along.
                Leaf(leaves, leafAt, along, outward, 0.016f);
            }
            for (var i = 0; i < colours.Length; i++)
                wreath.Add("petals " + colours[i].Item1, petals[i].ToMesh("petals " + colours[i].Item1), DecorMaterials.Lit("petal " + colours[i].Item1, colours[i].Item2));
            wreath.Add("hearts", hearts.ToMesh("flower hearts"), DecorMaterials.Lit("flower heart", "#ffd23a"));
            wreath.Add("leaves", leaves.ToMesh("leaves"), DecorMaterials.Lit("leaf", "#4fa84a"));
            wreath.Add("vine", vine.ToMesh("vine"), DecorMaterials.Lit("vine", "#3d7a33"));
            return wreath;
        }

        /// <summary>Red roses and marigolds over the temples, pinned to them.</summary>
        public static DecorPart TempleRoses()
        {
            var roses = new DecorPart("temple roses");
            var red = new MeshBuilder();
            var orange = new MeshBuilder();
            var leaves = new MeshBuilder();
            var hearts = new MeshBuilder();
            foreach (var side in new[] { -1, 1 })
            {
                var vertex = side < 0 ? CanonicalFace.LEFT_TEMPLE : CanonicalFace.RIGHT_TEMPLE;
                var pin = roses.Add(DecorPart.Pinned(side < 0 ? "left temple" : "right temple", vertex));
                // New builders for each side, because each side's meshes hang under their own pin
                // and must not hold the other side's flowers.
                var local = new MeshBuilder();
                var localOrange = new MeshBuilder();
                var localLeaves = new MeshBuilder();
                var localHearts = new MeshBuilder();
                // side flips X alone, here and in the places below, so the two temples mirror each
                // other.
                var facing = Vector3.Normalize(new Vector3(side * 0.8f, 0.35f, 0.7f));
                Rose(local, new Vector3(side * 0.012f, 0.038f, -0.004f), facing, 0.02f);
                Rose(local, new Vector3(side * 0.022f, 0.012f, -0.018f), Vector3.Normalize(new Vector3(side, 0.1f, 0.25f)), 0.015f);
                Flowers.Flower(localOrange, localHearts, new Vector3(side * 0.004f, 0.062f, -0.012f), Vector3.Normalize(new Vector3(side * 0.4f, 0.7f, 0.6f)), 0.014f, 0.4f, 8);
                // The direction is not of unit length; Leaf normalises it.
                Flowers.Leaf(localLeaves, new Vector3(side * 0.004f, 0.02f, 0.004f), new Vector3(-side * 0.3f, -1f, 0.2f), facing, 0.014f);
                Flowers.Leaf(localLeaves, new Vector3(side * 0.028f, 0.05f, -0.016f), new Vector3(side, 0.6f, -0.2f), facing, 0.013f);
                pin.Add("roses", local.ToMesh("roses"), DecorMaterials.Lit("rose red", "#c8102e"));
                pin.Add("marigold", localOrange.ToMesh("marigold"), DecorMaterials.Lit("marigold", "#ff8a1a"));
                pin.Add("marigold heart", localHearts.ToMesh("marigold heart"), DecorMaterials.Lit("marigold heart", "#ffd23a"));
                pin.Add("leaves", localLeaves.ToMesh("rose leaves"), DecorMaterials.Lit("leaf", "#2f7d32"));
            }
            return roses;
        }

        /// <summary>Five cupped petals round a heart, facing <paramref name="facing"/>.</summary>
        public static void Flower(MeshBuilder petals, MeshBuilder heart, Vector3 at, Vector3 facing, float size, float turn, int count = 5)
        {
            // x and y span the plane the petals spread in, with z as its normal. facing may have
            // any length but zero, which would turn the whole frame into NaN.
            var z = Vector3.Normalize(facing);
            var x = MeshBuilder.AnyPerpendicular(z);
            var y = Vector3.Cross(z, x);
            for (var k = 0; k < count; k++)
            {
                // Petals are spaced evenly: 72 degrees apart for 5, 45 for 8. turn spins the whole
                // flower about its facing direction.
                var a = turn + MathF.Tau * k / count;
                var dir = x * MathF.Cos(a) + y * MathF.Sin(a);
                var side = Vector3.Cross(z, dir);
                // Matrix rows are where the local axes go: X out along the petal, Y across it, Z
                // along facing. They must stay perpendicular and right-handed, or this is no
                // rotation. The cup turn stands on the right of the product, so it acts first, in
                // the petal's own frame: -0.35 about Y takes (1, 0, 0) to about (0.94, 0, 0.34), a
                // tip raised by 20 degrees.
                var rot = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                    dir.X, dir.Y, dir.Z, 0, side.X, side.Y, side.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1));
                // Each petal lifts towards the facing direction, so that together they make a shallow cup.
                var cup = Quaternion.Normalize(Quaternion.Normalize(rot) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.35f));
                Solids.Ellipsoid(petals, at + dir * size * 0.55f, new Vector3(size * 0.55f, size * 0.36f, size * 0.12f), 8, 12, cup);
            }
            Solids.Sphere(heart, at + z * size * 0.12f, size * 0.26f, 8, 12);
        }

        /// <summary>
        /// Adds one flat ellipsoid, longest in the direction of along and thinnest towards up.
        /// Neither vector may be zero, nor may they be parallel, as nothing would then be left to
        /// normalise for z.
        /// </summary>
        public static void Leaf(MeshBuilder leaves, Vector3 at, Vector3 along, Vector3 up, float size)
        {
            var x = Vector3.Normalize(along);
            // Takes away the part of up that runs along x, so a rough up will do: with x (1, 0, 0)
            // and up (0.6, 0.8, 0), (0, 0.8, 0) is left and becomes (0, 1, 0).
            var z = Vector3.Normalize(up - x * Vector3.Dot(up, x));
            var y = Vector3.Cross(z, x);
            var rot = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1)));
            Solids.Ellipsoid(leaves, at, new Vector3(size, size * 0.42f, size * 0.1f), 8, 12, rot);
        }

        /// <summary>A rose: rings of cupped petals round a bud, facing <paramref name="facing"/>.</summary>
        static void Rose(MeshBuilder b, Vector3 at, Vector3 facing, float size)
        {
            var z = Vector3.Normalize(facing);
            var x = MeshBuilder.AnyPerpendicular(z);
            var y = Vector3.Cross(z, x);
            var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
            var frame = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
            Solids.Ellipsoid(b, at + z * size * 0.15f, new Vector3(size * 0.3f, size * 0.3f, size * 0.34f), 8, 12, frame);
            for (var ring = 0; ring < 3; ring++)
            {
                // Rings of 4, 5 and 6 petals stand at 0.3, 0.6 and 0.9 of size from the middle.
                var count = 4 + ring;
                var reach = size * (0.3f + 0.3f * ring);
                for (var k = 0; k < count; k++)
                {
                    // The extra 0.6 radians a ring keeps the rings from all starting at the same
                    // angle.
                    var a = MathF.Tau * k / count + ring * 0.6f;
                    var dir = x * MathF.Cos(a) + y * MathF.Sin(a);
                    var side = Vector3.Cross(z, dir);
                    // Unlike in Flower, local Y points along facing and Z outwards, so a petal
                    // stands upright with its thin axis towards the bud.
                    var petal = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                        side.X, side.Y, side.Z, 0, z.X, z.Y, z.Z, 0, dir.X, dir.Y, dir.Z, 0, 0, 0, 0, 1)));
                    // Upright petals round the bud, opening out ring by ring.
                    var open = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f + 0.35f * ring);
                    // Turning about local X leans the petal's top outwards by 0.25, 0.6 and 0.95
                    // radians, about 14, 34 and 54 degrees. Its centre moves from 0.1 of size in
                    // front of the rose's middle to 0.1 behind it, so the outer rings lie lower
                    // and flatter.
                    Solids.Ellipsoid(b, at + dir * reach + z * size * (0.1f - 0.1f * ring), new Vector3(size * (0.32f + 0.06f * ring), size * (0.3f + 0.05f * ring), size * 0.07f), 8, 12,
                        Quaternion.Normalize(petal * open));
                }
            }
        }
    }
}
