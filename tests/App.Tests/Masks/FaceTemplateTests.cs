using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Maps;
using Platform.AR;
using Platform.Render;
using Platform.Scene;
using ZendarAr;
using ZendarAr.Masks;

namespace App.Tests.Masks
{
    public class FaceTemplateTests : IClassFixture<MaskAssetsFixture>
    {
        readonly MaskAssetsFixture _f;

        public FaceTemplateTests(MaskAssetsFixture f) => _f = f;

        ARFaceMeshVisualizerExtand Viz => _f.Face.GetComponent<ARFaceMeshVisualizerExtand>();

        [Fact]
        public void The_template_carries_the_face_parts_and_two_hidden_occluders()
        {
            var face = _f.Face;
            Assert.NotNull(face.GetComponent<ArFace>());
            Assert.NotNull(face.GetComponent<MeshFilter>());
            Assert.NotNull(face.GetComponent<MeshRenderer>());
            Assert.NotNull(face.GetComponent<MeshCollider>());
            Assert.Same(_f.Config, Viz.gameConfig);
            Assert.True(face.ActiveSelf, "clones copy the template's own flag");
            Assert.False(face.ActiveInHierarchy);

            var firstDecoration = _f.Config.FaceTemplates.SelectMany(MaskAssetsFixture.Drawn).Min(d => d.renderer.Materials[0].RenderQueue);
            var firstFace = _f.Config.FaceMaterialsAndroid.Concat(_f.Config.SecondFaceMaterialsAndroid).Min(m => m.RenderQueue);
            Assert.NotSame(Viz.ocluder, Viz.bigOcl);
            foreach (var occluder in new[] { Viz.ocluder, Viz.bigOcl })
            {
                Assert.Same(face, occluder.Parent);
                Assert.False(occluder.ActiveSelf);
                var materials = occluder.GetComponent<MeshRenderer>().Materials;
                var mesh = occluder.GetComponent<MeshFilter>().Mesh;
                Assert.NotEmpty(mesh.Triangles);
                Assert.All(materials, m => Assert.Equal(ShaderKind.DepthOnly, m.Shader));
                Assert.All(materials, m => Assert.True(m.RenderQueue < Math.Min(firstDecoration, firstFace)));
            }
        }

        // Depth of the occluder seen along the view's +Z, per point of the view's XY plane.
        static SoftRaster FrontDepth(Mesh occluder) => DepthSeen(occluder, Matrix4x4.Identity);

        static SoftRaster DepthSeen(Mesh occluder, Matrix4x4 view)
        {
            var r = new SoftRaster(400, 640) { Scale = 1000f, Centre = new Vector2(200, 320), View = view };
            r.Draw(occluder, Matrix4x4.Identity, HeadOccluder.Material());
            return r;
        }

        // The occluder's depth at a point given in the raster's view space.
        static float DepthAt(SoftRaster r, Vector3 p)
        {
            var px = r.ToPixel(p);
            return r.Depth[(int)px.Y * r.Width + (int)px.X];
        }

        public static IEnumerable<object[]> Expressions() => new[]
        {
            new object[] { 0f, 0f, 0f },
            new object[] { 1f, 0f, 0f },
            new object[] { 0.5f, 1f, 1f },
        };

        // From the front, turned half way and nearly to the side both ways, and from below the chin.
        static readonly Matrix4x4[] VIEWS =
        {
            Matrix4x4.Identity,
            Matrix4x4.CreateRotationY(0.8f), Matrix4x4.CreateRotationY(-0.8f),
            Matrix4x4.CreateRotationY(1.3f), Matrix4x4.CreateRotationY(-1.3f),
            Matrix4x4.CreateRotationX(-1.0f),
        };

        // The big occluder's neck, a little grown: an open jaw takes the underside of the jaw into it, and there it is rightly hidden.
        static bool InNeck(Vector3 v) => v.Y < -0.07f && MathF.Pow(v.X / 0.05f, 2) + MathF.Pow((v.Z + 0.029f) / 0.052f, 2) < 1.1f;

        [Theory]
        [MemberData(nameof(Expressions))]
        public void Occluders_never_hide_the_face_from_any_side(float jaw, float smile, float blink)
        {
            var face = new Mesh { Vertices = CanonicalFace.Deform(new FaceExpression(jaw, smile, blink)), Triangles = CanonicalFace.Indices };
            face.RecalculateNormals();
            foreach (var (occluder, hasNeck) in new[] { (HeadOccluder.Ordinary(), false), (HeadOccluder.Big(), true) })
                foreach (var view in VIEWS)
                {
                    var depth = DepthSeen(occluder, view);
                    for (var i = 0; i < face.Vertices.Length; i++)
                    {
                        // Where the face turns away from this view, its own front hides it.
                        if (Vector3.TransformNormal(face.Normals[i], view).Z < 0.3f) continue;
                        if (hasNeck && InNeck(face.Vertices[i])) continue;
                        var v = Vector3.Transform(face.Vertices[i], view);
                        Assert.True(DepthAt(depth, v) < v.Z - 0.002f, $"{occluder.Name} covers the face at {face.Vertices[i]} seen along {Vector3.TransformNormal(Vector3.UnitZ, Matrix4x4.Transpose(view))}");
                    }
                }
        }

        [Fact]
        public void Occluders_hide_what_is_behind_the_head_and_the_big_one_the_neck_too()
        {
            var ordinary = FrontDepth(HeadOccluder.Ordinary());
            var big = FrontDepth(HeadOccluder.Big());
            var behindHead = new Vector3(0.03f, 0.12f, -0.06f);
            var behindNeck = new Vector3(0f, -0.2f, -0.08f);
            var besideHead = new Vector3(0.11f, 0.05f, -0.06f);

            Assert.True(DepthAt(ordinary, behindHead) > behindHead.Z);
            Assert.True(DepthAt(big, behindHead) > behindHead.Z);
            Assert.True(DepthAt(big, behindNeck) > behindNeck.Z);
            Assert.False(DepthAt(ordinary, behindNeck) > behindNeck.Z);
            Assert.False(DepthAt(big, besideHead) > besideHead.Z);
        }

        [Fact]
        public void A_tracked_face_shows_each_mask_with_its_occluder_and_pins_its_parts()
        {
            GameState.State.Value = GameState.State.Value.With(ownMasks: Enumerable.Range(0, 15).ToList(), CurrentSet: 0);
            ArSession.SetState(ArSessionState.SessionTracking);
            var clone = _f.Face.Clone(null, "Tracked face");
            var viz = clone.GetComponent<ARFaceMeshVisualizerExtand>();
            var arFace = clone.GetComponent<ArFace>();
            _f.Driver.Frame();
            // A face a little off the neutral one, so that following it shows.
            var shift = new Vector3(0.004f, -0.003f, 0.002f);
            var vertices = CanonicalFace.Vertices.Select(v => v + shift).ToArray();
            arFace.Apply(vertices, CanonicalFace.Indices, null, CanonicalFace.UVs, TrackingState.Tracking);

            Assert.Same(clone.Find(FaceTemplate.OCCLUDER), viz.ocluder);
            Assert.Same(clone.Find(FaceTemplate.BIG_OCCLUDER), viz.bigOcl);
            for (var id = 0; id < 15; id++)
            {
                viz.ChangeFace(id);
                _f.Driver.Frame();
                var big = MaskCatalog.UsesBigOccluder(id);
                Assert.Equal(big, viz.bigOcl.ActiveSelf);
                Assert.Equal(!big, viz.ocluder.ActiveSelf);
                Assert.True(viz.FaceTemplates[id].ActiveInHierarchy);
                Assert.Equal(new[] { _f.Config.FaceMaterialsAndroid[id], _f.Config.SecondFaceMaterialsAndroid[id] }, clone.GetComponent<MeshRenderer>().Materials);

                var bindings = new List<FaceBinding>();
                viz.FaceTemplates[id].GetComponentsInChildren(bindings);
                foreach (var b in bindings)
                    Assert.Equal(vertices[b.androidVertexId], b.Transform.Position);
            }
            Assert.Equal(new[] { 2, 3, 6, 7, 8, 10, 13 }, MaskCatalog.BIG_OCCLUDER_IDS);
            clone.Destroy();
        }
    }
}
