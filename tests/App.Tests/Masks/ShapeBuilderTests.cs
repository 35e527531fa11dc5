using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform.Render;
using ZendarAr.Masks;

namespace App.Tests.Masks
{
    public class ShapeBuilderTests
    {
        public static IEnumerable<object[]> Shapes()
        {
            yield return new object[] { "squashed ellipsoid", MeshBuilder.Make("e", b => Solids.Ellipsoid(b, new Vector3(1, 2, 3), new Vector3(0.5f, 0.1f, 0.03f), 12, 16,
                Quaternion.CreateFromYawPitchRoll(0.3f, 0.7f, 0.2f))), new Vector3(1, 2, 3) };
            yield return new object[] { "cone", MeshBuilder.Make("c", b => Solids.Cone(b, 0.05f, 0.12f, 20, Matrix4x4.CreateTranslation(0, -0.06f, 0))), new Vector3(0, -0.03f, 0) };
            yield return new object[] { "cylinder", MeshBuilder.Make("y", b => Solids.Cylinder(b, 0.03f, 0.08f, 24, Matrix4x4.CreateTranslation(0, -0.04f, 0))), Vector3.Zero };
            yield return new object[] { "tapered tube", MeshBuilder.Make("t", b => Tube.Add(b, new[] { new Vector3(0, -0.05f, 0), new Vector3(0, 0, 0.01f), new Vector3(0, 0.05f, 0) },
                new[] { 0.02f, 0.015f, 0.002f }, new[] { 0.01f, 0.008f, 0.001f }, 16, Vector3.UnitX)), new Vector3(0, -0.01f, 0.005f) };
            yield return new object[] { "extruded star", MeshBuilder.Make("s", b => Extrusion.Solid(b, Outlines.Star(5, 0.03f, 0.012f), Vector2.Zero, -0.003f, 0.003f, false)), Vector3.Zero };
        }

        [Theory]
        [MemberData(nameof(Shapes))]
        public void Closed_shapes_have_outward_normals_agreeing_with_their_triangles(string name, Mesh mesh, Vector3 inside)
        {
            Assert.Empty(DecorationMeshTests.Faults(mesh));
            var t = mesh.Triangles;
            var v = mesh.Vertices;
            for (var i = 0; i < t.Length; i += 3)
            {
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                var normal = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
                Assert.True(Vector3.Dot(face, normal) > 0, name + ": a triangle is wound against its normals");
                // These shapes are star-shaped about 'inside', so every face looks away from it.
                // Relative tolerance: sliver triangles at the poles give dot products at rounding level.
                var outward = centre - inside;
                Assert.True(Vector3.Dot(face, outward) >= -1e-5f * face.Length() * outward.Length(), name + ": a triangle faces inwards");
            }
        }

        [Fact]
        public void A_torus_faces_away_from_its_ring()
        {
            var mesh = MeshBuilder.Make("torus", b => Solids.Torus(b, 0.07f, 0.01f, 32, 12, Matrix4x4.CreateRotationX(0.4f)));
            Assert.Empty(DecorationMeshTests.Faults(mesh));
            var axis = Vector3.TransformNormal(Vector3.UnitY, Matrix4x4.CreateRotationX(0.4f));
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                var p = mesh.Vertices[i];
                var ringPoint = Vector3.Normalize(p - axis * Vector3.Dot(p, axis)) * 0.07f;
                Assert.True(Vector3.Dot(mesh.Normals[i], p - ringPoint) > 0.009f * 0.99f);
            }
        }
    }
}
