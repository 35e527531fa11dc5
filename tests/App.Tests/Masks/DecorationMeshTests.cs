using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform.AR;
using Platform.Render;
using Platform.Scene;
using ZendarAr;
using ZendarAr.Masks;

namespace App.Tests.Masks
{
    public class DecorationMeshTests : IClassFixture<MaskAssetsFixture>
    {
        readonly MaskAssetsFixture _f;

        public DecorationMeshTests(MaskAssetsFixture f) => _f = f;

        public static IEnumerable<object[]> Ids() => MaskAssetTests.Ids();

        /// <summary>Problems of a mesh: bad indices, missing or broken normals, normals that disagree with the surface.</summary>
        public static List<string> Faults(Mesh mesh)
        {
            var faults = new List<string>();
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            if (v.Length == 0 || t.Length == 0) faults.Add("empty");
            if (t.Length % 3 != 0) faults.Add("triangle list not in threes");
            if (t.Any(i => i < 0 || i >= v.Length)) faults.Add("index out of range");
            if (mesh.Normals.Length != v.Length) faults.Add("normals missing");
            if (mesh.UV.Length != v.Length) faults.Add("UVs missing");
            if (v.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))) faults.Add("vertex not finite");
            if (faults.Count > 0) return faults;
            if (mesh.Normals.Any(n => MathF.Abs(n.Length() - 1f) > 1e-3f)) faults.Add("normal not unit");

            // The given normals must point the way the surface around them faces.
            var copy = new Mesh { Vertices = v, Triangles = t };
            copy.RecalculateNormals();
            var agree = Enumerable.Range(0, v.Length).Count(i => Vector3.Dot(copy.Normals[i], mesh.Normals[i]) > 0.5f);
            if (agree < v.Length * 0.9f) faults.Add($"normals disagree with the surface at {v.Length - agree} of {v.Length} vertices");
            return faults;
        }

        [Theory]
        [MemberData(nameof(Ids))]
        public void Every_decoration_mesh_is_sound(int id)
        {
            var drawn = MaskAssetsFixture.Drawn(_f.Config.FaceTemplates[id]);
            Assert.NotEmpty(drawn);
            foreach (var (owner, mesh, renderer) in drawn)
            {
                Assert.NotNull(mesh);
                var faults = Faults(mesh);
                Assert.True(faults.Count == 0, owner + ": " + string.Join("; ", faults));
                Assert.Single(renderer.Materials);
                var m = renderer.Materials[0];
                Assert.Contains(m.Shader, new[] { ShaderKind.Lit, ShaderKind.Unlit });
                Assert.True(m.RenderQueue > HeadOccluder.QUEUE, owner + " is drawn before the occluder");
            }
        }

        [Theory]
        [MemberData(nameof(Ids))]
        public void Pinned_parts_follow_their_vertex_in_face_space(int id)
        {
            var bindings = new List<FaceBinding>();
            _f.Config.FaceTemplates[id].GetComponentsInChildren(bindings, includeInactive: true);
            foreach (var b in bindings)
            {
                Assert.InRange(b.androidVertexId, 0, CanonicalFace.VertexCount - 1);
                // Until the first face update the part waits where the neutral face has its vertex.
                Assert.Equal(CanonicalFace.Vertices[b.androidVertexId], b.Transform.LocalPosition);
                Assert.Same(_f.Config.FaceTemplates[id], b.Owner.Parent);
            }
        }

        [Fact]
        public void Masks_use_pins_and_camera_facing_parts()
        {
            var pinned = _f.Config.FaceTemplates.Count(t => Has<FaceBinding>(t));
            var facing = _f.Config.FaceTemplates.Count(t => Has<Neck>(t));
            Assert.True(pinned >= 4, pinned + " masks with pinned parts");
            Assert.True(facing >= 2, facing + " masks with camera-facing parts");
        }

        static bool Has<T>(SceneObject o) where T : class
        {
            var list = new List<T>();
            o.GetComponentsInChildren(list, includeInactive: true);
            return list.Count > 0;
        }
    }
}
