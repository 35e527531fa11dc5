using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.AR.Synthetic
{
    /// <summary>
    /// The meshes of one synthetic person in person space (the face space of the neutral head):
    /// the face itself is the canonical face, so a tracker's mesh fits it exactly; round it the
    /// head core, hair, ears, eyes behind the eye openings, a mouth behind the mouth opening,
    /// brows, lashes and lips laid on the face, the neck and a shirted torso.
    /// </summary>
    internal sealed class PersonModel
    {
        /// <summary>The head turns about this point (the top of the neck).</summary>
        public static readonly Vector3 NECK_PIVOT = new Vector3(0f, -0.055f, -0.03f);

        /// <summary>The torso's own origin (the base of the neck).</summary>
        public static readonly Vector3 TORSO_PIVOT = new Vector3(0f, -0.18f, -0.03f);

        public const float EYE_RADIUS = 0.0118f;

        static readonly Vector3 HEAD_CENTRE = new Vector3(0f, 0.01f, FaceShape.CORE_Z);

        public PersonModel(PersonAppearance look, int seed)
        {
            Look = look;
            FaceAlbedo = FaceColours(look);
            (FaceBorder, FaceBorderNormals) = Border();
            FaceNormals = new Vector3[CanonicalFace.VertexCount];
            FaceScreen = new ScreenVertex[CanonicalFace.VertexCount];

            Meshes.Add(Core(look));
            Meshes.Add(Hair(look, seed));
            Meshes.Add(Ear(look, -1));
            Meshes.Add(Ear(look, 1));
            Meshes.Add(MouthInside());
            Meshes.Add(Teeth(upper: true));
            Meshes.Add(Teeth(upper: false));
            Meshes.Add(Lips(look, upper: true));
            Meshes.Add(Lips(look, upper: false));
            Meshes.Add(Lashes(FaceDeformer.LeftEye));
            Meshes.Add(Lashes(FaceDeformer.RightEye));
            Meshes.Add(Brow(look, -1));
            Meshes.Add(Brow(look, 1));
            Meshes.Add(Nostril(-1));
            Meshes.Add(Nostril(1));
            Meshes.Add(Neck(look));
            Meshes.Add(Torso(look));

            LeftEyeCentre = EyeCentre(FaceDeformer.LeftEye);
            RightEyeCentre = EyeCentre(FaceDeformer.RightEye);
            LeftEye = Eye(look);
            RightEye = Eye(look);
        }

        public PersonAppearance Look { get; }

        /// <summary>Everything but the face and the eyeballs.</summary>
        public readonly List<RenderMesh> Meshes = new List<RenderMesh>();

        public Vector3[] FaceAlbedo { get; }

        /// <summary>
        /// The vertices on the face's outline and the head's own normal there: the face is shaded
        /// with it along its edge so that it runs into the head without a seam.
        /// </summary>
        public int[] FaceBorder { get; }
        public Vector3[] FaceBorderNormals { get; }

        /// <summary>Scratch for the face: normals of the deformed shape, projected vertices.</summary>
        public Vector3[] FaceNormals { get; }
        public ScreenVertex[] FaceScreen { get; }

        /// <summary>Eyeballs: unit-size spheres about the origin, pupil at +Z; placed and turned each frame.</summary>
        public RenderMesh LeftEye { get; }
        public RenderMesh RightEye { get; }
        public Vector3 LeftEyeCentre { get; }
        public Vector3 RightEyeCentre { get; }

        /// <summary>A point on the head core at angle phi round the vertical axis (0 in front, towards +X) and height y.</summary>
        static Vector3 CorePoint(float phi, float y)
        {
            var w = FaceShape.HalfWidth(y);
            var (s, c) = MathF.SinCos(phi);
            var depth = c >= 0 ? FaceShape.FrontDepth(y) : FaceShape.BackDepth(y);
            return new Vector3(w * s, y, FaceShape.CORE_Z + depth * c);
        }

        /// <summary>Height of the hairline at angle phi round the head.</summary>
        static float Hairline(float phi)
        {
            var a = MathF.Abs(phi);
            ReadOnlySpan<float> at = stackalloc float[] { 0f, 0.50f, 0.80f, 1.15f, 1.40f, 1.78f, 2.10f, 2.60f, MathF.PI };
            ReadOnlySpan<float> y = stackalloc float[] { 0.099f, 0.097f, 0.082f, 0.040f, 0.030f, 0.030f, -0.018f, -0.058f, -0.064f };
            for (var i = 0; i + 1 < at.Length; i++)
            {
                if (a > at[i + 1]) continue;
                var t = FaceShape.SmoothStep(at[i], at[i + 1], a);
                return y[i] + (y[i + 1] - y[i]) * t;
            }
            return y[y.Length - 1];
        }

        static bool UnderHair(float phi, float y) => y > Hairline(phi) - 0.004f;

        static Vector3 FromCentre(Vector3 p) => p - HEAD_CENTRE;

        static RenderMesh Core(PersonAppearance look)
        {
            const int ROWS = 24, COLUMNS = 40;
            var (points, indices) = MeshShapes.Grid(ROWS, COLUMNS, true, (r, c) =>
            {
                var a = r * MathF.PI / (ROWS - 1);
                var y = 0.5f * (FaceShape.Y_TOP + FaceShape.Y_BOTTOM) + 0.5f * (FaceShape.Y_TOP - FaceShape.Y_BOTTOM) * MathF.Cos(a);
                var p = CorePoint(c * 2f * MathF.PI / COLUMNS, y);
                // A little inside the true core, so that the face laid over it never shows it through.
                return new Vector3(p.X * 0.995f, p.Y, FaceShape.CORE_Z + (p.Z - FaceShape.CORE_Z) * 0.993f);
            });
            indices = RenderMesh.Orient(points, indices, FromCentre);
            var albedo = new Vector3[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var c = i % COLUMNS;
                var phi = c * 2f * MathF.PI / COLUMNS;
                if (phi > MathF.PI) phi -= 2f * MathF.PI;
                albedo[i] = UnderHair(phi, points[i].Y) ? look.Hair * 0.8f : look.Skin;
            }
            // The front of the lower head turns with the jaw, as the face over it does; the back stays.
            var jaw = new FaceDeformer.Weights[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var front = FaceShape.SmoothStep(FaceShape.CORE_Z - 0.01f, FaceShape.CORE_Z + 0.03f, points[i].Z);
                jaw[i] = new FaceDeformer.Weights { Jaw = FaceDeformer.WeightsAt(points[i]).Jaw * front };
            }
            return new RenderMesh("head", points, indices, albedo) { Deform = jaw };
        }

        static RenderMesh Hair(PersonAppearance look, int seed)
        {
            const int ROWS = 10, COLUMNS = 56;
            var (points, indices) = MeshShapes.Grid(ROWS, COLUMNS, true, (r, c) =>
            {
                var phi = c * 2f * MathF.PI / COLUMNS;
                if (phi > MathF.PI) phi -= 2f * MathF.PI;
                var t = (float)r / (ROWS - 1);
                var wave = MathF.Abs(phi) < 0.9f ? 0.0035f * MathF.Sin(phi * 11f + seed) : 0f;
                var bottom = Hairline(phi) + wave;
                var y = bottom + (FaceShape.Y_TOP - bottom) * MathF.Sin(t * MathF.PI * 0.5f);
                var p = CorePoint(phi, y);
                var thickness = 0.0055f + 0.0095f * FaceShape.SmoothStep(0f, 0.4f, t) + 0.006f * t * t;
                var outward = FromCentre(p);
                outward = outward.LengthSquared() > 1e-10f ? Vector3.Normalize(outward) : Vector3.UnitY;
                return p + outward * thickness;
            });
            indices = RenderMesh.Orient(points, indices, FromCentre);
            var albedo = new Vector3[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var c = i % COLUMNS;
                var r = i / COLUMNS;
                var streak = 0.78f + 0.34f * SeededRandom.Value(seed, 31, c) + 0.08f * SeededRandom.Value(seed, 32, c, r);
                albedo[i] = look.Hair * streak;
            }
            return new RenderMesh("hair", points, indices, albedo);
        }

        static RenderMesh Ear(PersonAppearance look, int side)
        {
            const float Y = -0.006f;
            var centre = new Vector3(side * (FaceShape.HalfWidth(Y) + 0.001f), Y, FaceShape.CORE_Z - 0.012f);
            var half = new Vector3(0.0085f, 0.029f, 0.017f);
            var (unit, indices) = MeshShapes.Sphere(new[] { 0f, 0.45f, 0.9f, 1.3f, 1.7f, 2.1f, 2.5f, 2.85f, MathF.PI }, 12);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f);
            var points = new Vector3[unit.Length];
            for (var i = 0; i < unit.Length; i++)
            {
                // Pole of the unit sphere along X, so the ear's flat side faces outwards.
                var u = new Vector3(unit[i].Z, unit[i].Y, unit[i].X);
                points[i] = centre + Vector3.Transform(u * half, tilt);
            }
            indices = RenderMesh.Orient(points, indices, p => p - centre);
            return new RenderMesh(side < 0 ? "left ear" : "right ear", points, indices, MeshShapes.Fill(points.Length, look.Skin * new Vector3(0.98f, 0.9f, 0.88f)));
        }

        static Vector3 EyeCentre(FaceHole eye)
        {
            var front = FaceShape.FrontZ(eye.Centre.X, eye.Centre.Y) - 0.0012f;
            return new Vector3(eye.Centre.X, eye.Centre.Y - 0.0004f, front - EYE_RADIUS);
        }

        static RenderMesh Eye(PersonAppearance look)
        {
            var angles = new[] { 0f, 0.10f, 0.15f, 0.30f, 0.40f, 0.45f, 0.70f, 1.05f, 1.45f, 1.90f, 2.50f, MathF.PI };
            var (unit, indices) = MeshShapes.Sphere(angles, 16);
            var sclera = new Vector3(0.92f, 0.89f, 0.86f);
            var ringColours = new[]
            {
                new Vector3(0.03f), new Vector3(0.03f), look.Iris * 0.85f, look.Iris * 1.1f, look.Iris * 0.65f,
                sclera * 0.95f, sclera, sclera, sclera * 0.9f, sclera * 0.7f, sclera * 0.5f, sclera * 0.4f,
            };
            var albedo = new Vector3[unit.Length];
            for (var i = 0; i < unit.Length; i++) albedo[i] = ringColours[i / 16];
            return new RenderMesh("eye", unit, indices, albedo, unit);
        }

        static RenderMesh MouthInside()
        {
            var m = FaceDeformer.Mouth;
            var (flat, indices) = MeshShapes.Disc(m.Centre - new Vector2(0f, 0.005f), new Vector2(m.HalfSize.X + 0.003f, 0.019f), 20, 3);
            var points = new Vector3[flat.Length];
            var back = FaceShape.FrontZ(0f, m.Centre.Y) - 0.0095f;
            var albedo = new Vector3[flat.Length];
            for (var i = 0; i < flat.Length; i++)
            {
                var d = (flat[i] - m.Centre) / new Vector2(m.HalfSize.X + 0.003f, 0.019f);
                points[i] = new Vector3(flat[i].X, flat[i].Y, back - 0.004f * (1f - d.LengthSquared()));
                albedo[i] = Vector3.Lerp(new Vector3(0.30f, 0.08f, 0.09f), new Vector3(0.12f, 0.03f, 0.04f), 1f - Math.Min(1f, d.Length()));
            }
            return Deformed(new RenderMesh("mouth", points, RenderMesh.Orient(points, indices, _ => Vector3.UnitZ), albedo));
        }

        static RenderMesh Teeth(bool upper)
        {
            var m = FaceDeformer.Mouth;
            const int N = 9;
            var edge = new Vector2[N];
            var root = new Vector2[N];
            for (var i = 0; i < N; i++)
            {
                var x = (i / (float)(N - 1) - 0.5f) * 2f * (m.HalfSize.X - 0.004f);
                edge[i] = new Vector2(x, m.Centre.Y + (upper ? -0.0035f : -0.0030f));
                root[i] = new Vector2(x, m.Centre.Y + (upper ? 0.0060f : -0.0115f));
            }
            var (flat, indices) = MeshShapes.Strip(edge, root, 2);
            var points = new Vector3[flat.Length];
            var front = FaceShape.FrontZ(0f, m.Centre.Y) - 0.0055f;
            for (var i = 0; i < flat.Length; i++)
            {
                var x = flat[i].X;
                points[i] = new Vector3(x, flat[i].Y, front - 14f * x * x - (upper ? 0f : 0.0015f));
            }
            var mesh = new RenderMesh(upper ? "upper teeth" : "lower teeth", points, RenderMesh.Orient(points, indices, _ => Vector3.UnitZ),
                MeshShapes.Fill(points.Length, new Vector3(0.90f, 0.88f, 0.80f)));
            var w = new FaceDeformer.Weights[points.Length];
            for (var i = 0; i < w.Length; i++) w[i] = FaceDeformer.Rigid(!upper);
            mesh.Deform = w;
            return mesh;
        }

        static RenderMesh Lips(PersonAppearance look, bool upper)
        {
            var m = FaceDeformer.Mouth;
            const int N = 15;
            var inner = new Vector2[N];
            var outer = new Vector2[N];
            var weightsFrom = new Vector3[N];
            // The lips' outer edge is where the landmarks say it is (the cupid's bow included), so a
            // tracker's idea of the lips fits these exactly.
            var edge = CanonicalLandmarks.OuterLips();
            var cornerX = edge[0].X;
            for (var i = 1; i < edge.Length; i++) cornerX = Math.Min(cornerX, edge[i].X);
            cornerX = -cornerX;
            for (var i = 0; i < N; i++)
            {
                var s = i / (float)(N - 1) * 2f - 1f;
                var x = s * cornerX;
                var shape = MathF.Sqrt(Math.Max(0f, 1f - s * s));
                var lip = Math.Max(MathF.Abs(LipEdgeAt(edge, x, upper) - m.Centre.Y), m.HalfHeightAt(x) + 0.0012f);
                inner[i] = new Vector2(x, m.Centre.Y + (upper ? -0.0005f : 0.0005f) * shape);
                outer[i] = new Vector2(x, m.Centre.Y + (upper ? lip : -lip));
                // The lips part with the jaw: the inner edge follows the rim of the opening above or below it.
                var rimY = m.Centre.Y + (upper ? 1f : -1f) * m.HalfHeightAt(x);
                weightsFrom[i] = new Vector3(x, rimY, 0f);
            }
            var (flat, indices) = MeshShapes.Strip(inner, outer, 3);
            var points = MeshShapes.OnFace(flat, 0.0007f);
            var albedo = new Vector3[points.Length];
            var w = new FaceDeformer.Weights[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var row = i / N;
                var k = row / 3f;
                var own = FaceDeformer.WeightsAt(points[i]);
                var rim = FaceDeformer.WeightsAt(weightsFrom[i % N]);
                w[i] = new FaceDeformer.Weights
                {
                    Jaw = rim.Jaw + (own.Jaw - rim.Jaw) * k,
                    Smile = Vector3.Lerp(rim.Smile, own.Smile, k),
                    Blink = own.Blink,
                };
                albedo[i] = Vector3.Lerp(look.Lips * 0.8f, look.Lips, MathF.Min(1f, k * 1.6f));
            }
            var mesh = new RenderMesh(upper ? "upper lip" : "lower lip", points, RenderMesh.Orient(points, indices, _ => Vector3.UnitZ),
                albedo, MeshShapes.FaceNormalsAt(points))
            { Deform = w };
            return mesh;
        }

        // The height of the lips' outer edge at x, on the upper lip or the lower one.
        static float LipEdgeAt(Vector2[] edge, float x, bool upper)
        {
            // The curve runs from the left corner over the upper lip, then back under the lower lip.
            float best = 0f, bestGap = float.MaxValue;
            for (var i = 0; i < edge.Length; i++)
            {
                var a = edge[i];
                var b = edge[(i + 1) % edge.Length];
                if ((a.X <= b.X) != upper) continue;
                var lo = Math.Min(a.X, b.X);
                var hi = Math.Max(a.X, b.X);
                if (x >= lo && x <= hi)
                    return hi - lo < 1e-9f ? a.Y : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
                var gap = Math.Min(MathF.Abs(x - lo), MathF.Abs(x - hi));
                if (gap < bestGap)
                {
                    bestGap = gap;
                    best = MathF.Abs(x - a.X) < MathF.Abs(x - b.X) ? a.Y : b.Y;
                }
            }
            return best;
        }

        static RenderMesh Lashes(FaceHole eye)
        {
            const int N = 13;
            var inner = new Vector2[N];
            var outer = new Vector2[N];
            for (var i = 0; i < N; i++)
            {
                var a = i * MathF.PI / (N - 1);
                inner[i] = eye.Rim(a);
                var thick = 0.0007f + 0.0011f * MathF.Sin(a);
                outer[i] = eye.Rim(a, thick);
            }
            var (flat, indices) = MeshShapes.Strip(inner, outer, 1);
            var points = MeshShapes.OnFace(flat, 0.0006f);
            var mesh = new RenderMesh("lashes", points, RenderMesh.Orient(points, indices, _ => Vector3.UnitZ),
                MeshShapes.Fill(points.Length, new Vector3(0.06f, 0.05f, 0.05f)), MeshShapes.FaceNormalsAt(points));
            return Deformed(mesh);
        }

        static RenderMesh Brow(PersonAppearance look, int side)
        {
            var eye = side < 0 ? FaceDeformer.LeftEye : FaceDeformer.RightEye;
            const int N = 10;
            var lower = new Vector2[N];
            var upperEdge = new Vector2[N];
            var inner = new Vector2(side * 0.0095f, eye.Centre.Y + 0.0125f);
            var peak = new Vector2(eye.Centre.X + side * 0.006f, eye.Centre.Y + 0.0215f);
            var tail = new Vector2(eye.Centre.X + side * 0.0175f, eye.Centre.Y + 0.0125f);
            for (var i = 0; i < N; i++)
            {
                var t = i / (float)(N - 1);
                var p = (1 - t) * (1 - t) * inner + 2 * (1 - t) * t * peak + t * t * tail;
                var width = 0.0048f * (1f - t) + 0.0013f * t;
                lower[i] = p - new Vector2(0f, width * 0.5f);
                upperEdge[i] = p + new Vector2(0f, width * 0.5f);
            }
            var (flat, indices) = MeshShapes.Strip(lower, upperEdge, 1);
            var points = MeshShapes.OnFace(flat, 0.0009f);
            var mesh = new RenderMesh("brow", points, RenderMesh.Orient(points, indices, _ => Vector3.UnitZ),
                MeshShapes.Fill(points.Length, look.Hair * 0.75f), MeshShapes.FaceNormalsAt(points));
            return Deformed(mesh);
        }

        static RenderMesh Nostril(int side)
        {
            var tipY = CanonicalFace.Vertices[CanonicalFace.NOSE_TIP].Y;
            var (flat, indices) = MeshShapes.Disc(new Vector2(side * 0.0063f, tipY - 0.0062f), new Vector2(0.0030f, 0.0015f), 10, 1);
            var points = MeshShapes.OnFace(flat, 0.0005f);
            var mesh = new RenderMesh("nostril", points, RenderMesh.Orient(points, indices, _ => Vector3.UnitZ),
                MeshShapes.Fill(points.Length, new Vector3(0.22f, 0.11f, 0.09f)), MeshShapes.FaceNormalsAt(points));
            return Deformed(mesh);
        }

        static RenderMesh Neck(PersonAppearance look)
        {
            var ys = new[] { -0.065f, -0.092f, -0.118f, -0.145f, -0.172f, -0.195f };
            var blend = new[] { 0f, 0.1f, 0.4f, 0.75f, 1f, 1f };
            const int COLUMNS = 20;
            var (points, indices) = MeshShapes.Grid(ys.Length, COLUMNS, true, (r, c) =>
            {
                var (s, co) = MathF.SinCos(c * 2f * MathF.PI / COLUMNS);
                return new Vector3(0.053f * s, ys[r], -0.028f + 0.048f * co);
            });
            indices = RenderMesh.Orient(points, indices, p => new Vector3(p.X, 0f, p.Z + 0.028f));
            var albedo = new Vector3[points.Length];
            var weights = new float[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var r = i / COLUMNS;
                weights[i] = blend[r];
                albedo[i] = look.Skin * (0.62f + 0.33f * r / (ys.Length - 1));
            }
            return new RenderMesh("neck", points, indices, albedo) { Frame = MeshFrame.Blend, Blend = weights };
        }

        static RenderMesh Torso(PersonAppearance look)
        {
            var ys = new[] { -0.152f, -0.168f, -0.186f, -0.206f, -0.228f, -0.253f, -0.29f, -0.36f, -0.50f, -0.73f, -1.0f };
            var ws = new[] { 0.058f, 0.078f, 0.112f, 0.160f, 0.192f, 0.208f, 0.215f, 0.212f, 0.205f, 0.198f, 0.195f };
            var ds = new[] { 0.048f, 0.062f, 0.080f, 0.095f, 0.104f, 0.110f, 0.112f, 0.110f, 0.106f, 0.104f, 0.104f };
            const int COLUMNS = 36;
            const float CENTRE_Z = -0.035f;
            var (points, indices) = MeshShapes.Grid(ys.Length, COLUMNS, true, (r, c) =>
            {
                var (s, co) = MathF.SinCos(c * 2f * MathF.PI / COLUMNS);
                // A rounded box in cross-section: broad shoulders rather than a cylinder.
                var sx = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 0.75f);
                var sz = MathF.Sign(co) * MathF.Pow(MathF.Abs(co), 0.75f);
                return new Vector3(ws[r] * sx, ys[r], CENTRE_Z + ds[r] * sz);
            });
            indices = RenderMesh.Orient(points, indices, p => new Vector3(p.X, 0f, p.Z - CENTRE_Z));
            var albedo = new Vector3[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var r = i / COLUMNS;
                var fold = 0.94f + 0.06f * MathF.Sin(i * 1.7f);
                albedo[i] = (r <= 1 ? look.Collar : look.Shirt) * fold;
            }
            return new RenderMesh("torso", points, indices, albedo) { Frame = MeshFrame.Torso };
        }

        static (int[], Vector3[]) Border()
        {
            var indices = CanonicalFace.Indices;
            var edges = new HashSet<(int, int)>();
            for (var t = 0; t < indices.Length; t += 3)
                for (var e = 0; e < 3; e++) edges.Add((indices[t + e], indices[t + (e + 1) % 3]));
            var openings = new HashSet<int>(CanonicalFace.LeftEyeRim);
            openings.UnionWith(CanonicalFace.RightEyeRim);
            openings.UnionWith(CanonicalFace.MouthRim);
            var border = new SortedSet<int>();
            foreach (var (a, b) in edges)
                if (!edges.Contains((b, a)) && !openings.Contains(a)) border.Add(a);
            var list = new List<int>(border);
            var normals = new Vector3[list.Count];
            for (var i = 0; i < list.Count; i++)
            {
                var v = CanonicalFace.Vertices[list[i]];
                normals[i] = FaceShape.CoreNormal(v.X, v.Y, v.Z);
            }
            return (list.ToArray(), normals);
        }

        static RenderMesh Deformed(RenderMesh mesh)
        {
            var w = new FaceDeformer.Weights[mesh.VertexCount];
            for (var i = 0; i < w.Length; i++) w[i] = FaceDeformer.WeightsAt(mesh.Positions[i]);
            mesh.Deform = w;
            return mesh;
        }

        static Vector3[] FaceColours(PersonAppearance look)
        {
            var v = CanonicalFace.Vertices;
            var albedo = new Vector3[v.Length];
            var blush = new Vector3(1.0f, 0.86f, 0.84f);
            for (var i = 0; i < v.Length; i++)
            {
                var p = v[i];
                var ax = MathF.Abs(p.X);
                var cheek = MathF.Exp(-0.5f * (MathF.Pow((ax - 0.042f) / 0.014f, 2) + MathF.Pow((p.Y + 0.030f) / 0.013f, 2)));
                var noseTip = MathF.Exp(-0.5f * (MathF.Pow(p.X / 0.008f, 2) + MathF.Pow((p.Y + 0.018f) / 0.008f, 2)));
                var eye = Math.Min(FaceDeformer.LeftEye.Measure(new Vector2(p.X, p.Y), 0.004f), FaceDeformer.RightEye.Measure(new Vector2(p.X, p.Y), 0.004f));
                var socket = eye < 1.6f ? 0.9f : 1f;
                var c = look.Skin * Vector3.Lerp(Vector3.One, blush, 0.55f * cheek + 0.35f * noseTip) * socket;
                albedo[i] = c;
            }
            return albedo;
        }
    }
}
