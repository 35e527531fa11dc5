/*
 * Builds accessories as DecorPart trees: a root pinned to a face vertex, with child parts carrying
 * meshes and materials. Meshes are modelled in metres relative to the pinned vertex, so positions
 * known in face space have that vertex subtracted first. Shapes come from tubes along Bézier
 * paths, extruded outlines and simple solids, and pieces sharing a material are gathered in one
 * builder. Left and right halves are made by multiplying x by a side of -1 or +1.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>Things worn on the face itself, most of them pinned to a face vertex so they move with it.</summary>
    public static class FaceProps
    {
        static Vector3 Vertex(int index) => CanonicalFace.Vertices[index];

        /// <summary>Star-shaped party glasses sitting on the bridge of the nose.</summary>
        public static DecorPart StarGlasses()
        {
            var glasses = DecorPart.Pinned("star glasses", CanonicalFace.NOSE_BRIDGE);
            var bridge = Vertex(CanonicalFace.NOSE_BRIDGE);
            // The layout gives millimetres; dividing by MM brings the eye centres to the metres of
            // the face mesh.
            var eyes = new[] { PaintCanvas.FromUv(CanonicalFaceLayout.LEFT_EYE) / PaintCanvas.MM, PaintCanvas.FromUv(CanonicalFaceLayout.RIGHT_EYE) / PaintCanvas.MM };
            const float OUTER = 0.029f, INNER = 0.0125f, FRONT = 0.003f;
            var frame = new MeshBuilder();
            var lenses = new MeshBuilder();
            foreach (var eye in eyes)
            {
                var centre = new Vector2(eye.X - bridge.X, eye.Y - bridge.Y + 0.004f);
                // Both stars have five points, as Ring needs equal counts. The radii leave a frame
                // 6 mm wide at the tips (29 to 23 mm) and 3.5 mm at the notches.
                var outer = Outlines.Star(5, OUTER, INNER * 1.05f, centre, 1f);
                var inner = Outlines.Star(5, OUTER - 0.006f, INNER * 1.05f - 0.0035f, centre, 1f);
                // Opposite angles keep the pair symmetrical. The turn is about the pinned vertex,
                // not the lens centre, so frame and lens must share it to stay together.
                var turn = Matrix4x4.CreateRotationY(eye.X < 0 ? 0.12f : -0.12f);
                Extrusion.Ring(frame, outer, inner, FRONT - 0.003f, FRONT + 0.003f, false, turn);
                // The lens fills the frame's hole exactly and is 1.6 mm thick against the frame's
                // 6 mm, so it sits recessed on both sides.
                Extrusion.Solid(lenses, inner, centre, FRONT - 0.0008f, FRONT + 0.0008f, false, turn);
            }
            // The bridge piece and the arms back to the ears.
            Tube.Add(frame, Tube.Bezier(new Vector3(-0.012f, 0.006f, FRONT), new Vector3(-0.005f, 0.011f, FRONT + 0.002f),
                new Vector3(0.005f, 0.011f, FRONT + 0.002f), new Vector3(0.012f, 0.006f, FRONT), 10), _ => 0.0022f, 10, Vector3.UnitZ);
            foreach (var side in new[] { -1, 1 })
            {
                var hinge = new Vector3(side * 0.052f, 0.012f, FRONT - 0.006f);
                // The ear is given in face space and needs the bridge subtracted; the hinge above
                // is already relative to it.
                var ear = new Vector3(side * 0.081f, 0.014f, -0.012f) - bridge;
                // The middle control points make the arm leave the hinge outwards and backwards,
                // then reach the ear straight from the front.
                Tube.Add(frame, Tube.Bezier(hinge, hinge + new Vector3(side * 0.018f, 0f, -0.02f), ear + new Vector3(0, 0, 0.03f), ear, 14), _ => 0.0022f, 8, Vector3.UnitY);
            }
            glasses.Add("frame", frame.ToMesh("star frame"), DecorMaterials.Lit("glitter gold", "#ffc93a"));
            glasses.Add("lenses", lenses.ToMesh("star lenses"), DecorMaterials.Glass("pink lens", "#ff4fa070"));
            return glasses;
        }

        /// <summary>A gold monocle over the right eye on a thin chain.</summary>
        public static DecorPart Monocle()
        {
            var monocle = DecorPart.Pinned("monocle", CanonicalFace.RIGHT_EYE_OUTER);
            var eye = PaintCanvas.FromUv(CanonicalFaceLayout.RIGHT_EYE) / PaintCanvas.MM;
            var anchor = Vertex(CanonicalFace.RIGHT_EYE_OUTER);
            // The pin is at the eye's outer corner, so the offset brings the rim back over the
            // eye's centre, 18 mm in front of the pin.
            var centre = new Vector3(eye.X - anchor.X, eye.Y - anchor.Y, 0.018f);
            // Applied from left to right: the Y axis is tipped to face forwards, the rim is yawed
            // a little, and only then moved. Translating first would swing it round the pin.
            var facing = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationY(-0.2f) * Matrix4x4.CreateTranslation(centre);
            monocle.Add("rim", MeshBuilder.Make("monocle rim", b => Solids.Torus(b, 0.0175f, 0.0019f, 40, 10, facing)), DecorMaterials.Lit("gold", "#e8b93a"));
            // The shift by half the 1 mm thickness centres the disc in the rim; it has to come
            // before the tilt, while the thickness still lies along Y.
            monocle.Add("glass", MeshBuilder.Make("monocle glass", b => Solids.Cylinder(b, 0.0172f, 0.001f, 32,
                Matrix4x4.CreateTranslation(0, -0.0005f, 0) * facing)), DecorMaterials.Glass("glass", "#d8f0ff50"));
            // About 17 mm from the centre on the diagonal, close to the 17.5 mm rim, so the chain
            // starts at the rim's lower right.
            var start = centre + new Vector3(0.012f, -0.012f, 0);
            monocle.Add("chain", MeshBuilder.Make("monocle chain", b => Tube.Add(b,
                Tube.Bezier(start, start + new Vector3(0.01f, -0.03f, -0.004f), new Vector3(0.03f, -0.05f, -0.04f), new Vector3(0.034f, -0.03f, -0.07f), 20),
                _ => 0.0009f, 6, Vector3.UnitZ)), DecorMaterials.Lit("gold", "#e8b93a"));
            return monocle;
        }

        /// <summary>A curled handlebar moustache above the upper lip.</summary>
        public static DecorPart Moustache(string hex = "#3b2416", float scale = 1f)
        {
            var moustache = DecorPart.Pinned("moustache", CanonicalFace.UPPER_LIP);
            moustache.Add("hair", MeshBuilder.Make("moustache", b =>
            {
                foreach (var side in new[] { -1, 1 })
                {
                    var path = new List<Vector3>();
                    // Out along the lip, then a curl that winds up and back in.
                    path.AddRange(Tube.Bezier(new Vector3(0, 0.009f, 0.005f), new Vector3(side * 0.012f, 0.011f, 0.004f),
                        new Vector3(side * 0.026f, 0.002f, -0.003f), new Vector3(side * 0.036f, 0.008f, -0.008f), 14));
                    // The curl's first point, at -90 degrees with a 7 mm radius, is (0.036, 0.008,
                    // -0.008), exactly where the curve ends. Keeping both would leave a segment of
                    // no length.
                    path.RemoveAt(path.Count - 1);
                    for (var i = 0; i <= 12; i++)
                    {
                        // Sweeps 243 degrees from the bottom of the curl while the radius shrinks
                        // from 7 mm to 3.85 mm, which makes a spiral rather than a circle.
                        var a = -MathF.PI / 2 + MathF.PI * 1.35f * i / 12f;
                        var r = 0.007f * (1f - 0.45f * i / 12f);
                        path.Add(new Vector3(side * (0.036f + r * MathF.Cos(a)), 0.015f + r * MathF.Sin(a), -0.008f));
                    }
                    // The radius is about 2.9 mm at the middle of the lip, swells, then thins to
                    // 0.7 mm. The Min stops the sine at pi; beyond t = 0.93 it would go negative.
                    Tube.Add(b, path, t => 0.0055f * MathF.Sin(MathF.PI * MathF.Min(1f, 0.12f + t * 0.95f)) * (1.1f - 0.7f * t) + 0.0007f, 12, Vector3.UnitZ);
                }
            }), DecorMaterials.Lit("moustache", hex));
            // Scaling the part instead of the mesh grows it about the pinned lip vertex.
            moustache.Scale = new Vector3(scale);
            return moustache;
        }

        /// <summary>A full beard along the jaw and under the chin, curly on the outside; it moves with the chin.</summary>
        public static DecorPart Beard(string hex, string light)
        {
            var beard = DecorPart.Pinned("beard", CanonicalFace.CHIN);
            var chin = Vertex(CanonicalFace.CHIN);
            var mass = new MeshBuilder();
            var curls = new MeshBuilder();
            // The jaw line from ear to ear, a little in front of the face; the beard is thickest under the chin.
            Vector3 Jaw(float s, float outward)
            {
                // s runs from -1 at one ear to 1 at the other: x reaches 71 mm at the ends, and y
                // rises from -106 mm at the chin to -18 mm.
                var x = 0.071f * MathF.Sin(s * 1.25f) / MathF.Sin(1.25f);
                var y = -0.106f + 0.088f * s * s;
                // The share of the head's half-width that x takes up. The cap at 0.98 keeps the
                // square root below real and above zero; the 1e-4 floor guards the division where
                // the head has no width.
                var across = Math.Clamp(MathF.Abs(x) / MathF.Max(HeadModel.HalfWidth(y), 1e-4f), 0f, 0.98f);
                // Follows the head's rounded cross-section. Below y = -0.085 the depth is still
                // read at that height, so the beard does not recede with the underside of the
                // chin.
                var z = HeadModel.CORE_Z + HeadModel.FrontDepth(MathF.Max(y, -0.085f)) * MathF.Sqrt(1f - across * across) + outward;
                return new Vector3(x, y, z) - chin;
            }
            var path = new List<Vector3>();
            var widths = new List<float>();
            var depths = new List<float>();
            const int STEPS = 40;
            for (var i = 0; i <= STEPS; i++)
            {
                var s = -1f + 2f * i / STEPS;
                // 1 under the chin and 0 at the ears; it drives the sag, width and depth together.
                var middle = 1f - s * s;
                // One entry goes into each list per step, since the tube reads them side by side.
                // At the chin they give a 22 mm sag, 34 mm width and 20 mm depth; at the ears 0,
                // 10 and 8 mm.
                path.Add(Jaw(s, 0.004f) + new Vector3(0, -0.022f * middle * middle, 0));
                widths.Add(0.010f + 0.024f * middle);
                depths.Add(0.008f + 0.012f * middle);
            }
            Tube.Add(mass, path, widths, depths, 18, Vector3.UnitY);
            // The fixed seed gives the same curls on every build. Adding or reordering random
            // draws in the loop changes the ones that follow.
            var rng = new Random(808);
            for (var k = 0; k < 46; k++)
            {
                var s = -0.95f + 1.9f * (float)rng.NextDouble();
                var middle = 1f - s * s;
                var drop = (float)rng.NextDouble();
                // At the chin, drop moves a curl from 12 mm above the sagging line (0) to 18 mm
                // below it (1); towards the ears the spread shrinks to nothing.
                var p = Jaw(s, 0.012f + 0.008f * middle) + new Vector3(0, -0.022f * middle * middle - 0.03f * middle * (drop - 0.4f), 0.004f * middle);
                var r = 0.008f + 0.006f * (float)rng.NextDouble() * (0.5f + middle);
                Solids.Ellipsoid(curls, p, new Vector3(r, r * 1.1f, r * 0.8f), 8, 12);
            }
            beard.Add("beard", mass.ToMesh("beard"), DecorMaterials.Lit("beard", hex));
            beard.Add("curls", curls.ToMesh("beard curls"), DecorMaterials.Lit("beard light", light));
            return beard;
        }

        /// <summary>Two puffs of moustache that go with the beard.</summary>
        public static DecorPart BeardMoustache(string hex)
        {
            var moustache = DecorPart.Pinned("beard moustache", CanonicalFace.UPPER_LIP);
            moustache.Add("puffs", MeshBuilder.Make("beard moustache", b =>
            {
                foreach (var side in new[] { -1, 1 })
                {
                    // The negative angle times side tips each puff's outer end down; the second
                    // puff sits further out, lower and steeper, so the pair droops.
                    Solids.Ellipsoid(b, new Vector3(side * 0.013f, 0.006f, 0.006f), new Vector3(0.016f, 0.008f, 0.008f), 10, 14, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.35f));
                    Solids.Ellipsoid(b, new Vector3(side * 0.027f, -0.004f, 0.0f), new Vector3(0.011f, 0.006f, 0.007f), 8, 12, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.8f));
                }
            }), DecorMaterials.Lit("beard", hex));
            return moustache;
        }

        /// <summary>A shiny red ball on the tip of the nose.</summary>
        public static DecorPart ClownNose()
        {
            var nose = DecorPart.Pinned("clown nose", CanonicalFace.NOSE_TIP);
            // The centre is only about 4 mm from the pinned vertex and the radius is 17.5 mm, so
            // the ball encloses the tip of the nose.
            nose.Add("ball", MeshBuilder.Make("clown nose", b => Solids.Sphere(b, new Vector3(0, 0.001f, 0.004f), 0.0175f, 18, 28)), DecorMaterials.Lit("clown red", "#e3112b"));
            return nose;
        }
    }
}
