/*
 * Checks the static data of CanonicalFace (vertices, triangle indices, UVs and named vertex
 * numbers) and the shapes that Deform returns for expressions. The triangle list is read as edges
 * with a direction: neighbours must run a shared edge opposite ways, and an edge without its
 * reverse lies on a boundary. BoundaryLoops chains those lone edges into closed loops, which is
 * how the eye and mouth holes are found. CanonicalFaceLayout ties texture coordinates to places in
 * the face's XY plane, so UVs and positions can be checked against each other. The tests only read
 * the shared arrays, so they do not depend on the order they run in.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform.AR;

namespace Platform.Tests.Ar
{
    public class CanonicalFaceTests
    {
        /// <summary>
        /// The index list below holds three vertex numbers per triangle, so loops step t by 3 and t
        /// / 3 is the triangle's number in messages.
        /// </summary>
        static readonly Vector3[] V = CanonicalFace.Vertices;
        static readonly int[] I = CanonicalFace.Indices;

        /// <summary>
        /// Takes a texture coordinate to the face plane: uv (0.5, 0.5) gives (0, CENTRE_Y), and u
        /// from 0 to 1 covers WIDTH. Y is not flipped, so a larger v is higher on the face.
        /// </summary>
        static Vector2 LayoutToFace(Vector2 uv) =>
            new Vector2((uv.X - 0.5f) * CanonicalFaceLayout.WIDTH, (uv.Y - 0.5f) * CanonicalFaceLayout.HEIGHT + CanonicalFaceLayout.CENTRE_Y);

        /// <summary>
        /// The cross product of two edges, not normalised, so its length grows with the triangle's
        /// area. t is a position in the index list, not a triangle number, and v is a parameter so
        /// that bent shapes can be measured with the same triangles.
        /// </summary>
        static Vector3 Normal(Vector3[] v, int t) => Vector3.Cross(v[I[t + 1]] - v[I[t]], v[I[t + 2]] - v[I[t]]);

        /// <summary>
        /// A point on the X = 0, Y = 0 axis, used as the inside of the head when deciding which way
        /// is outwards.
        /// </summary>
        static readonly Vector3 HEAD_CENTRE = new Vector3(0f, 0f, FaceShape.CORE_Z);

        [Fact]
        public void Mesh_is_one_consistently_wound_sheet_facing_out_of_the_head()
        {
            Assert.InRange(V.Length, 500, 1200);
            Assert.Equal(0, I.Length % 3);
            Assert.All(I, i => Assert.InRange(i, 0, V.Length - 1));
            // With the range check before it, this proves that each vertex belongs to at least one
            // triangle: there are as many different numbers in use as there are vertices.
            Assert.Equal(V.Length, I.Distinct().Count());

            // Holds each edge in the direction its triangle runs it. Triangles (0,1,2) and (2,1,3)
            // share an edge as 1→2 and 2→1, which is fine; if the second were (1,2,3), Add would
            // meet 1→2 again and return false. A third triangle on the same edge fails too.
            var directed = new HashSet<(int, int)>();
            for (var t = 0; t < I.Length; t += 3)
            {
                var centre = (V[I[t]] + V[I[t + 1]] + V[I[t + 2]]) / 3f;
                // A positive dot product means the normal points away from the head's centre,
                // within 90 degrees of the line from there to the triangle's middle.
                Assert.True(Vector3.Dot(Normal(V, t), centre - HEAD_CENTRE) > 0f, $"triangle {t / 3} faces into the head");
                for (var e = 0; e < 3; e++)
                    Assert.True(directed.Add((I[t + e], I[t + (e + 1) % 3])), "an edge is used twice the same way round: the winding is not consistent");
            }
        }

        static Vector3[] VertexNormals()
        {
            var n = new Vector3[V.Length];
            FaceNormals.Compute(V, I, n);
            return n;
        }

        [Fact]
        public void The_face_goes_round_the_sides_to_the_ears_and_under_the_chin_down_to_the_neck()
        {
            var n = VertexNormals();
            // At cheek height the face reaches the front of the ear, where the head faces sideways.
            foreach (var side in new[] { -1f, 1f })
                Assert.Contains(Enumerable.Range(0, V.Length), i => MathF.Abs(V[i].Y) < 0.03f && n[i].X * side > 0.95f);
            // Under the chin it faces down, in front of the neck and never inside it.
            Assert.Contains(Enumerable.Range(0, V.Length), i => MathF.Abs(V[i].X) < 0.02f && n[i].Y < -0.9f && V[i].Z > 0.015f);
            // Each vertex is pushed 2% away from the throat's axis (X = 0, Z = THROAT_Z) before
            // the test, with Y unchanged. One at X = 0.05 is tried at 0.051, so a vertex lying on
            // the throat's surface is not counted as inside through rounding.
            Assert.DoesNotContain(V, v => FaceShape.InThroat(v.X * 1.02f, v.Y, FaceShape.THROAT_Z + (v.Z - FaceShape.THROAT_Z) * 1.02f));
            // It stops short of the top of the head and of the back of it.
            Assert.All(V, v => Assert.True(v.Y <= FaceShape.Y_FACE_TOP + 1e-6f && v.Z > FaceShape.CORE_Z - 0.001f, $"{v} is off the face"));
        }

        /// <summary>
        /// Returns the mesh's edges that have a triangle on one side only, joined into loops of
        /// vertex numbers. It relies on consistent winding: then as many boundary edges enter a
        /// vertex as leave it, and the walk can go on until it closes.
        /// </summary>
        static List<List<int>> BoundaryLoops()
        {
            var directed = new HashSet<(int, int)>();
            for (var t = 0; t < I.Length; t += 3)
                for (var e = 0; e < 3; e++) directed.Add((I[t + e], I[t + (e + 1) % 3]));
            // Maps a boundary vertex to the one after it. Add throws on a second entry for the
            // same vertex, so two boundaries that touch in a point stop the test instead of being
            // joined wrongly.
            var next = new Dictionary<int, int>();
            foreach (var (a, b) in directed)
                if (!directed.Contains((b, a))) next.Add(a, b);
            var loops = new List<List<int>>();
            var seen = new HashSet<int>();
            foreach (var start in next.Keys)
            {
                if (seen.Contains(start)) continue;
                var loop = new List<int>();
                // The loop ends when seen.Add refuses a vertex, which happens on coming back to
                // start. Marking vertices here also makes the outer loop skip the other starts on
                // the same boundary.
                for (var v = start; seen.Add(v); v = next[v]) loop.Add(v);
                loops.Add(loop);
            }
            return loops;
        }

        /// <summary>
        /// Even-odd test in the XY plane: counts how many loop edges a ray from p towards +X
        /// crosses, and an odd count means inside. Z is ignored.
        /// </summary>
        static bool Encloses(List<int> loop, Vector2 p)
        {
            var inside = false;
            // j trails i by one and starts at the last vertex, so the edge that closes the loop is
            // tested as well.
            for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
            {
                var a = V[loop[i]];
                var b = V[loop[j]];
                // The first condition holds only if the edge's ends lie on different sides of p's
                // height, so the division cannot be by zero. For p (0, 0) and an edge from (1, -1)
                // to (1, 1) the crossing is at X = 1, right of p, and inside flips.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }

        /// <summary>
        /// Each row is a name for messages, the opening's centre in uv, and its full width and
        /// height in uv.
        /// </summary>
        public static IEnumerable<object[]> Openings()
        {
            yield return new object[] { "left eye", CanonicalFaceLayout.LEFT_EYE, CanonicalFaceLayout.EYE_SIZE };
            yield return new object[] { "right eye", CanonicalFaceLayout.RIGHT_EYE, CanonicalFaceLayout.EYE_SIZE };
            yield return new object[] { "mouth", CanonicalFaceLayout.MOUTH, CanonicalFaceLayout.MOUTH_SIZE };
        }

        [Theory]
        [MemberData(nameof(Openings))]
        public void Eyes_and_mouth_are_open_at_their_layout_places(string name, Vector2 uv, Vector2 uvSize)
        {
            // No triangle covers the opening: sample its inside out to 90% of its size.
            var uvs = CanonicalFace.UVs;
            for (var k = 0; k < 40; k++)
            {
                // 40 directions, 9 degrees apart.
                var a = k * 2f * MathF.PI / 40f;
                foreach (var r in new[] { 0f, 0.5f, 0.9f })
                {
                    // The 0.5 turns full sizes into half axes: at r = 0.9 and angle 0 the sample
                    // lies 0.45 of the width from the centre.
                    var p = uv + new Vector2(MathF.Cos(a) * uvSize.X, MathF.Sin(a) * uvSize.Y) * (0.5f * r);
                    for (var t = 0; t < I.Length; t += 3)
                        Assert.False(InTriangle(p, uvs[I[t]], uvs[I[t + 1]], uvs[I[t + 2]]), $"a triangle covers the {name} at uv {p}");
                }
            }
            // And the opening is a hole of its own, surrounded by mesh: one boundary loop encloses it.
            var centre = LayoutToFace(uv);
            var loops = BoundaryLoops();
            // The two eyes, the mouth, and the outer edge of the sheet.
            Assert.Equal(4, loops.Count);
            // Enclosing the centre is not enough, as the sheet's outer edge can do that too. The
            // distance limit leaves only a small loop close round the opening.
            Assert.Single(loops, loop => Encloses(loop, centre) && loop.All(i => Vector2.Distance(new Vector2(V[i].X, V[i].Y), centre) < 0.05f));
        }

        /// <summary>
        /// True if p is strictly inside, for triangles wound either way. A point exactly on an edge
        /// gives a zero and counts as outside.
        /// </summary>
        static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        {
            // The sign tells on which side of the line from q to r the point p lies.
            float Side(Vector2 q, Vector2 r) => (r.X - q.X) * (p.Y - q.Y) - (r.Y - q.Y) * (p.X - q.X);
            var s0 = Side(a, b);
            var s1 = Side(b, c);
            var s2 = Side(c, a);
            return (s0 > 0 && s1 > 0 && s2 > 0) || (s0 < 0 && s1 < 0 && s2 < 0);
        }

        [Fact]
        public void UVs_lay_the_middle_of_the_face_as_seen_from_the_front_and_stay_inside_the_texture()
        {
            Assert.Equal(V.Length, CanonicalFace.UVs.Length);
            var flat = 0;
            for (var i = 0; i < V.Length; i++)
            {
                Assert.InRange(CanonicalFace.UVs[i].X, 0f, 1f);
                Assert.InRange(CanonicalFace.UVs[i].Y, 0f, 1f);
                var front = new Vector2(V[i].X, V[i].Y);
                // Only the vertices that FaceUnroll calls flat are laid straight from the front,
                // so only they can be compared with UvOf.
                if (!FaceUnroll.Flat(front)) continue;
                flat++;
                Assert.True(Vector2.Distance(CanonicalFaceLayout.UvOf(front), CanonicalFace.UVs[i]) < 1e-6f, $"vertex {i}");
            }
            // Guards the loop against passing by skipping nearly everything: of 733 vertices at
            // least 245 must have been compared.
            Assert.True(flat > V.Length / 3, "only " + flat + " vertices are laid as seen from the front");
            // The face spans most of the texture, ear to ear and neck to forehead.
            Assert.True(CanonicalFace.UVs.Min(u => u.X) < 0.06f && CanonicalFace.UVs.Max(u => u.X) > 0.94f);
            Assert.True(CanonicalFace.UVs.Min(u => u.Y) < 0.06f && CanonicalFace.UVs.Max(u => u.Y) > 0.95f);
        }

        [Fact]
        public void Paint_keeps_its_size_round_the_sides_and_under_the_chin()
        {
            // Every edge of the mesh is about as long on the face as in the texture's layout: no part
            // of the face gets a sliver of the texture smeared over it (the nose's own relief aside).
            var size = new Vector2(CanonicalFaceLayout.WIDTH, CanonicalFaceLayout.HEIGHT);
            var ratios = new List<float>();
            for (var t = 0; t < I.Length; t += 3)
                for (var e = 0; e < 3; e++)
                {
                    int a = I[t + e], b = I[t + (e + 1) % 3];
                    // Length on the face divided by length in the layout, where multiplying by
                    // size turns a uv difference into face units. Above 1 the paint is stretched.
                    // Two separate vertices with the same UV give infinity, which the last range
                    // check rejects.
                    ratios.Add(Vector3.Distance(V[a], V[b]) / ((CanonicalFace.UVs[a] - CanonicalFace.UVs[b]) * size).Length());
                }
            // Sorting lets positions stand for percentiles. 1329 triangles give 3987 ratios, inner
            // edges being counted from both triangles, so the checks read entry 1993 (median), 39,
            // 3947 and the largest.
            ratios.Sort();
            Assert.InRange(ratios[ratios.Count / 2], 0.9f, 1.25f);
            Assert.InRange(ratios[ratios.Count / 100], 0.5f, 1.1f);
            Assert.InRange(ratios[ratios.Count * 99 / 100], 1f, 2.2f);
            Assert.InRange(ratios[^1], 1f, 3f);
        }

        public static IEnumerable<object[]> LayoutPlaces()
        {
            yield return new object[] { CanonicalFace.NOSE_TIP, CanonicalFaceLayout.NOSE_TIP };
            yield return new object[] { CanonicalFace.CHIN, CanonicalFaceLayout.CHIN };
            yield return new object[] { CanonicalFace.FOREHEAD_TOP, CanonicalFaceLayout.FOREHEAD };
            yield return new object[] { CanonicalFace.LEFT_CHEEK, CanonicalFaceLayout.LEFT_CHEEK };
            yield return new object[] { CanonicalFace.RIGHT_CHEEK, CanonicalFaceLayout.RIGHT_CHEEK };
            // The layout gives the eye's centre, so the outer corner is half an eye width away:
            // towards smaller u on the left, larger u on the right.
            yield return new object[] { CanonicalFace.LEFT_EYE_OUTER, CanonicalFaceLayout.LEFT_EYE - new Vector2(CanonicalFaceLayout.EYE_SIZE.X / 2, 0) };
            yield return new object[] { CanonicalFace.RIGHT_EYE_OUTER, CanonicalFaceLayout.RIGHT_EYE + new Vector2(CanonicalFaceLayout.EYE_SIZE.X / 2, 0) };
        }

        [Theory]
        [MemberData(nameof(LayoutPlaces))]
        public void Named_vertices_sit_at_their_layout_places(int vertex, Vector2 uv)
        {
            Assert.True(Vector2.Distance(uv, CanonicalFace.UVs[vertex]) < 1e-4f, $"at {CanonicalFace.UVs[vertex]}, expected {uv}");
        }

        [Theory]
        [InlineData("LEFT_TEMPLE", "RIGHT_TEMPLE")]
        [InlineData("LEFT_EYE_OUTER", "RIGHT_EYE_OUTER")]
        [InlineData("LEFT_EYE_INNER", "RIGHT_EYE_INNER")]
        [InlineData("LEFT_CHEEK", "RIGHT_CHEEK")]
        [InlineData("LEFT_MOUTH_CORNER", "RIGHT_MOUTH_CORNER")]
        public void Left_places_are_on_the_negative_x_side_and_mirror_the_right_ones(string left, string right)
        {
            var l = V[Named(left)];
            var r = V[Named(right)];
            Assert.True(l.X < -0.005f, left);
            Assert.True(Vector3.Distance(l * new Vector3(-1, 1, 1), r) < 1e-4f, $"{l} vs {r}");
        }

        /// <summary>
        /// Reads a vertex number by field name. GetValue takes null because the field belongs to
        /// the type, not to an instance; a name that matches no public field makes the call throw.
        /// </summary>
        static int Named(string name) => (int)typeof(CanonicalFace).GetField(name).GetValue(null);

        /// <summary>
        /// Scenes pin decorations to vertex numbers, so the topology is a contract: a change to the
        /// mesh builder that renumbers vertices must be deliberate (and the scenes updated with it).
        /// </summary>
        [Fact]
        public void Topology_stays_as_scenes_know_it()
        {
            Assert.Equal(733, CanonicalFace.VertexCount);
            Assert.Equal(1329, CanonicalFace.TriangleCount);
            // The bytes follow the list's order, so reordering triangles changes the hash even
            // when the surface stays the same.
            var bytes = I.SelectMany(BitConverter.GetBytes).ToArray();
            Assert.Equal("F614A4B0A20E2324", Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)).Substring(0, 16));
        }

        [Fact]
        public void Shape_has_the_relief_of_a_face()
        {
            var nose = V[CanonicalFace.NOSE_TIP];
            // Exact equality is right here: the maximum is taken over the same array, so it is the
            // nose's own value if no vertex lies further forward.
            Assert.Equal(nose.Z, V.Max(v => v.Z));
            Assert.True(nose.Z - V[CanonicalFace.LEFT_CHEEK].Z > 0.02f, "the nose stands out from the cheeks");
            Assert.True(V[CanonicalFace.NOSE_BRIDGE].Z > V[CanonicalFace.LEFT_EYE_INNER].Z + 0.005f, "the eyes sit in sockets beside the bridge");
            Assert.True(V[CanonicalFace.FOREHEAD_TOP].Z - V[CanonicalFace.LEFT_TEMPLE].Z > 0.02f, "the temples turn back to the sides");
            var sides = V.Where(v => MathF.Abs(v.X) > 0.07f).ToList();
            // Needed because Assert.All passes on an empty list.
            Assert.NotEmpty(sides);
            Assert.All(sides, v => Assert.True(v.Z < nose.Z - 0.06f, "the face curves round to the sides"));
        }

        /// <summary>
        /// The arguments are jaw, smile and blink: each alone at full strength, then the three
        /// together.
        /// </summary>
        public static IEnumerable<object[]> Expressions()
        {
            yield return new object[] { new FaceExpression(1f, 0f, 0f) };
            yield return new object[] { new FaceExpression(0f, 1f, 0f) };
            yield return new object[] { new FaceExpression(0f, 0f, 1f) };
            yield return new object[] { new FaceExpression(1f, 1f, 1f) };
        }

        [Theory]
        [MemberData(nameof(Expressions))]
        public void Expressions_bend_the_mesh_without_folding_it(FaceExpression e)
        {
            var d = CanonicalFace.Deform(e);
            Assert.True(d.Zip(V, (a, b) => Vector3.Distance(a, b)).Max() > 0.002f, "the expression moves something");
            // A fold turns a triangle over; a turn of the jaw only tilts it.
            for (var t = 0; t < I.Length; t += 3)
            {
                var rest = Vector3.Normalize(Normal(V, t));
                var bent = Vector3.Normalize(Normal(d, t));
                // For unit vectors 0.5 is the cosine of 60 degrees, so a triangle may tilt by less
                // than that.
                Assert.True(Vector3.Dot(rest, bent) > 0.5f, $"triangle {t / 3} folds over under {e}");
            }
            // Halfway there is halfway: no jumps between neutral and full.
            var half = CanonicalFace.Deform(new FaceExpression(e.JawOpen / 2, e.Smile / 2, e.Blink / 2));
            // Checks that at half strength no vertex has moved further from rest than at full
            // strength, with 1e-5 for rounding.
            for (var i = 0; i < V.Length; i++)
                Assert.True(Vector3.Distance(half[i], V[i]) <= Vector3.Distance(d[i], V[i]) + 1e-5f);
        }

        [Fact]
        public void Neutral_is_the_rest_shape_and_the_buffer_version_fills_in_place()
        {
            // Compared without a tolerance, so the neutral expression may not add even a rounding
            // error.
            Assert.Equal(V, CanonicalFace.Deform(FaceExpression.Neutral));
            var buffer = new Vector3[V.Length];
            var e = new FaceExpression(0.4f, 0.2f, 0.7f);
            CanonicalFace.Deform(e, buffer);
            Assert.Equal(CanonicalFace.Deform(e), buffer);
            // Throws accepts exactly ArgumentException, not a type derived from it, for a buffer
            // one vertex short.
            Assert.Throws<ArgumentException>(() => CanonicalFace.Deform(e, new Vector3[V.Length - 1]));
        }

        static float OpeningHeight(Vector3[] v, int[] rim) => rim.Max(i => v[i].Y) - rim.Min(i => v[i].Y);

        [Fact]
        public void Jaw_opens_the_mouth_blink_closes_the_eyes_smile_lifts_the_corners()
        {
            var jaw = CanonicalFace.Deform(new FaceExpression(1f, 0f, 0f));
            Assert.True(jaw[CanonicalFace.CHIN].Y < V[CanonicalFace.CHIN].Y - 0.01f);
            Assert.True(OpeningHeight(jaw, CanonicalFace.MouthRim) > 2f * OpeningHeight(V, CanonicalFace.MouthRim));
            // Exact again: the jaw must leave the upper face untouched, not merely nearly so.
            Assert.Equal(V[CanonicalFace.NOSE_TIP], jaw[CanonicalFace.NOSE_TIP]);
            Assert.Equal(V[CanonicalFace.FOREHEAD_TOP], jaw[CanonicalFace.FOREHEAD_TOP]);

            var blink = CanonicalFace.Deform(new FaceExpression(0f, 0f, 1f));
            foreach (var rim in new[] { CanonicalFace.LeftEyeRim, CanonicalFace.RightEyeRim })
                Assert.True(OpeningHeight(blink, rim) < 0.2f * OpeningHeight(V, rim));
            Assert.Equal(V[CanonicalFace.CHIN], blink[CanonicalFace.CHIN]);

            var smile = CanonicalFace.Deform(new FaceExpression(0f, 1f, 0f));
            foreach (var corner in new[] { CanonicalFace.LEFT_MOUTH_CORNER, CanonicalFace.RIGHT_MOUTH_CORNER })
            {
                Assert.True(smile[corner].Y > V[corner].Y + 0.002f);
                // The absolute value lets one check cover both corners, each of which must move
                // outwards.
                Assert.True(MathF.Abs(smile[corner].X) > MathF.Abs(V[corner].X) + 0.002f);
            }
        }
    }
}
