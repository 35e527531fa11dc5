using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform.AR;
using ZendarAr;

namespace App.Tests.Ar
{
    public class FaceMeshTests : ArFixture
    {
        public FaceMeshTests()
        {
            Own(0, 0, 4, 2);
        }

        [Theory]
        [InlineData(true, true, true, true, 4, 6, "given", 4)]
        [InlineData(true, true, false, true, 4, 6, "computed", 4)]
        [InlineData(true, false, true, true, 0, 0, "none", 4)]
        [InlineData(false, true, true, true, 0, 0, "none", 4)]
        [InlineData(true, true, true, false, 4, 6, "given", 0)]
        [InlineData(false, false, false, false, 0, 0, "none", 0)]
        public void A_face_update_builds_the_mesh_from_what_the_face_carries(
            bool vertices, bool indices, bool normals, bool uvs, int vertexCount, int indexCount, string normalKind, int uvCount)
        {
            var rig = NewFace();
            Driver.Frame();

            rig.Face.Apply(
                vertices ? Quad.Vertices() : Array.Empty<Vector3>(),
                indices ? Quad.INDICES : Array.Empty<int>(),
                normals ? Quad.Normals() : Array.Empty<Vector3>(),
                uvs ? Quad.Uvs() : Array.Empty<Vector2>(),
                TrackingState.Tracking);

            var mesh = rig.Mesh;
            Assert.Equal(vertexCount, mesh.Vertices.Length);
            Assert.Equal(indexCount, mesh.Triangles.Length);
            Assert.Equal(uvCount, mesh.UV.Length);
            var expectedNormals = normalKind switch
            {
                "given" => Quad.Normals(),
                "computed" => Enumerable.Repeat(Vector3.UnitZ, 4).ToArray(),
                _ => Array.Empty<Vector3>(),
            };
            Assert.Equal(expectedNormals, mesh.Normals);
            if (vertexCount > 0)
            {
                Assert.Equal(Quad.Vertices(), mesh.Vertices);
                Assert.Equal(Quad.INDICES, mesh.Triangles);
                Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);
                Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Size);
            }
            else
            {
                Assert.Equal(Vector3.Zero, mesh.Bounds.Size);
            }
            Assert.Same(mesh, rig.Filter.Mesh);
            Assert.Same(mesh, rig.Collider.SharedMesh);
        }

        [Fact]
        public void Each_update_replaces_the_geometry_and_an_empty_one_clears_it_until_geometry_comes_back()
        {
            var rig = NewFace();
            Driver.Frame();

            rig.UpdateQuad();
            rig.Update(Quad.Vertices(shiftX: 1), normals: Quad.Normals());
            Assert.Equal(Quad.Vertices(shiftX: 1), rig.Mesh.Vertices);

            rig.Update(Quad.Vertices(), indices: Array.Empty<int>());
            Assert.Empty(rig.Mesh.Vertices);
            Assert.Empty(rig.Mesh.Triangles);

            var triangle = new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 0), new Vector3(2, 0, 0) };
            rig.Update(triangle, indices: new[] { 0, 1, 2 });
            Assert.Equal(triangle, rig.Mesh.Vertices);
            Assert.Equal(new[] { 0, 1, 2 }, rig.Mesh.Triangles);
            Assert.Equal(Enumerable.Repeat(-Vector3.UnitZ, 3), rig.Mesh.Normals);
        }

        [Fact]
        public void Two_faces_keep_their_own_meshes_although_they_share_the_copy_buffers()
        {
            var a = NewFace("A");
            var b = NewFace("B");
            Driver.Frame();

            a.UpdateQuad();
            b.Update(Quad.Vertices(shiftX: 5), normals: Quad.Normals());

            Assert.Equal(Quad.Vertices(), a.Mesh.Vertices);
            Assert.Equal(Quad.Vertices(shiftX: 5), b.Mesh.Vertices);
            Assert.NotSame(a.Mesh, b.Mesh);
        }

        [Fact]
        public void A_steady_face_update_allocates_nothing()
        {
            var rig = NewFace();
            Driver.Frame();
            SessionRunning();
            var vertices = Quad.Vertices();
            var normals = Quad.Normals();
            var uvs = Quad.Uvs();
            rig.Face.Apply(vertices, Quad.INDICES, normals, uvs, TrackingState.Tracking);
            rig.Face.Apply(vertices, Quad.INDICES, normals, uvs, TrackingState.Tracking);

            vertices[0] = new Vector3(-1, 0, 0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Face.Apply(vertices, Quad.INDICES, normals, uvs, TrackingState.Tracking);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.Equal(new Vector3(-1, 0, 0), rig.Mesh.Vertices[0]);
        }

        [Fact]
        public void A_face_that_comes_after_one_went_away_builds_its_mesh_in_what_that_one_left_without_allocating()
        {
            FaceMeshSpares.Clear();
            SessionRunning();
            var gone = NewFace("Gone");
            Driver.Frame();
            gone.UpdateQuad();
            var mesh = gone.Mesh;
            var vertices = mesh.Vertices;
            var triangles = mesh.Triangles;
            gone.Root.Destroy();
            Assert.Empty(mesh.Vertices);

            var face = NewFace("Next");
            Driver.Frame();
            var shifted = Quad.Vertices(shiftX: 2);
            var normals = Quad.Normals();
            var uvs = Quad.Uvs();
            var before = GC.GetAllocatedBytesForCurrentThread();
            face.Face.Apply(shifted, Quad.INDICES, normals, uvs, TrackingState.Tracking);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.Same(mesh, face.Mesh);
            Assert.Same(vertices, face.Mesh.Vertices);
            Assert.Same(triangles, face.Mesh.Triangles);
            Assert.Equal(shifted, face.Mesh.Vertices);
            Assert.Same(face.Mesh, face.Filter.Mesh);
            Assert.Equal(new Vector3(2.5f, 0.5f, 0), face.Mesh.Bounds.Center);
        }

        public static IEnumerable<object[]> CopyCases() => new[]
        {
            new object[] { null, false, new int[0] },
            new object[] { new int[0], false, new int[0] },
            new object[] { new[] { 7, 8, 9 }, true, new[] { 7, 8, 9 } },
        };

        [Theory]
        [MemberData(nameof(CopyCases))]
        public void TryCopyToList_replaces_the_list_and_reports_whether_anything_came(int[] array, bool copied, int[] expected)
        {
            var list = new List<int> { 1, 2 };
            Assert.Equal(copied, ARFaceMeshVisualizerExtand.TryCopyToList(array, list));
            Assert.Equal(expected, list);
        }
    }
}
