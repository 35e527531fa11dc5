using System;
using System.Linq;
using System.Numerics;
using Desktop.Render;
using Platform.Render;

namespace Desktop.Tests
{
    public sealed class MeshDataTests
    {
        static Mesh Quad(int[] triangles = null, bool normals = true, bool uv = true)
        {
            var n = -Vector3.UnitZ;
            return new Mesh
            {
                Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) },
                Triangles = triangles ?? new[] { 0, 2, 1, 0, 3, 2 },
                Normals = normals ? new[] { n, n, n, n } : Array.Empty<Vector3>(),
                UV = uv ? new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) } : Array.Empty<Vector2>(),
            };
        }

        [Fact]
        public void Complete_mesh_is_copied_as_it_is()
        {
            var d = MeshData.From(Quad());
            Assert.Equal(4, d.VertexCount);
            Assert.Equal(2, d.TriangleCount);
            Assert.Equal(new ushort[] { 0, 2, 1, 0, 3, 2 }, d.Indices);
            Assert.Equal(new float[] { 1, 1, 0 }, d.Positions.Skip(6).Take(3));
            Assert.Equal(new float[] { 0, 0, -1 }, d.Normals.Take(3));
            Assert.Equal(new float[] { 1, 1 }, d.TexCoords.Skip(4).Take(2));
        }

        [Fact]
        public void Missing_normals_come_from_the_triangles()
        {
            // Wound 0,2,1 in the XY plane: cross(v2 - v0, v1 - v0) points along -Z.
            var d = MeshData.From(Quad(normals: false));
            for (var v = 0; v < 4; v++)
                Assert.Equal(new float[] { 0, 0, -1 }, d.Normals.Skip(v * 3).Take(3).Select(f => MathF.Round(f, 5)));
        }

        [Fact]
        public void Missing_uvs_are_zero()
        {
            var d = MeshData.From(Quad(uv: false));
            Assert.Equal(8, d.TexCoords.Length);
            Assert.All(d.TexCoords, f => Assert.Equal(0f, f));
        }

        [Theory]
        [InlineData(new[] { 0, 2, 1, 0, 3, 9 }, new ushort[] { 0, 2, 1 })]       // index past the vertices
        [InlineData(new[] { 0, 2, 1, -1, 3, 2 }, new ushort[] { 0, 2, 1 })]      // negative index
        [InlineData(new[] { 0, 2, 1, 0, 3 }, new ushort[] { 0, 2, 1 })]          // unfinished triangle
        public void Broken_triangles_are_dropped(int[] triangles, ushort[] expected)
        {
            var d = MeshData.From(Quad(triangles));
            Assert.Equal(expected, d.Indices);
            Assert.Equal(1, d.TriangleCount);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void Nothing_to_draw_without_triangles(bool withVertices)
        {
            var mesh = Quad(Array.Empty<int>());
            if (!withVertices) mesh.Vertices = Array.Empty<Vector3>();
            var d = MeshData.From(mesh);
            Assert.True(d.IsEmpty);
            Assert.Equal(0, d.VertexCount);
        }

        [Fact]
        public void Mesh_too_big_for_short_indices_is_unrolled()
        {
            var count = MeshData.MAX_INDEXED_VERTICES + 3;
            var vertices = new Vector3[count];
            for (var i = 0; i < count; i++) vertices[i] = new Vector3(i, 0, 0);
            var mesh = new Mesh { Vertices = vertices, Triangles = new[] { count - 1, 0, count - 2, 5, 6, 7 } };
            var d = MeshData.From(mesh);
            Assert.Null(d.Indices);
            Assert.Equal(6, d.VertexCount);
            Assert.Equal(2, d.TriangleCount);
            Assert.Equal(new float[] { count - 1, 0, count - 2, 5, 6, 7 }, Enumerable.Range(0, 6).Select(i => d.Positions[i * 3]));
            Assert.Equal(12, d.TexCoords.Length);
        }

        [Theory]
        [InlineData(true, true)]
        [InlineData(false, true)]
        [InlineData(true, false)]
        [InlineData(false, false)]
        public void Writing_into_a_used_buffer_gives_what_a_fresh_copy_holds(bool normals, bool uv)
        {
            var mesh = Quad(normals: normals, uv: uv);
            var fresh = MeshData.From(mesh);
            var shape = MeshData.Layout(mesh);
            var positions = Enumerable.Repeat(7f, 12).ToArray();
            var written = Enumerable.Repeat(7f, 12).ToArray();
            var texCoords = Enumerable.Repeat(7f, 8).ToArray();

            MeshData.WriteAttributes(mesh, shape, positions, written, texCoords);

            Assert.Equal(fresh.Positions, positions);
            Assert.Equal(fresh.Normals, written);
            Assert.Equal(fresh.TexCoords, texCoords);
        }

        [Fact]
        public void Kept_indices_match_only_the_same_valid_triangles()
        {
            var kept = MeshData.From(Quad()).Indices;
            Assert.True(MeshData.SameIndices(kept, MeshData.Layout(Quad())));
            Assert.True(MeshData.SameIndices(new ushort[] { 0, 2, 1 }, MeshData.Layout(Quad(new[] { 0, 2, 1, 0, 3, 9 }))));
            Assert.False(MeshData.SameIndices(kept, MeshData.Layout(Quad(new[] { 0, 2, 1, 0, 2, 3 }))));
            Assert.False(MeshData.SameIndices(null, MeshData.Layout(Quad())));
        }
    }
}
