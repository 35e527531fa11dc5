using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform.AR;
using Platform.Render;
using ZendarAr.Masks;

namespace App.Tests.Masks
{
    public class FacePaintTests : IClassFixture<MaskAssetsFixture>
    {
        readonly MaskAssetsFixture _f;

        public FacePaintTests(MaskAssetsFixture f) => _f = f;

        public static IEnumerable<object[]> Ids() => MaskAssetTests.Ids();

        static Vector2 UvOf(Texture2D t, int x, int y) => new Vector2((x + 0.5f) / t.Width, 1f - (y + 0.5f) / t.Height);

        /// <summary>The masks painted all over the face.</summary>
        public static IEnumerable<object[]> FullFaceIds() => new[] { 1, 7, 9, 10 }.Select(id => new object[] { id });

        static float OpacityAt(Texture2D t, Vector2 mm) => SoftRaster.Sample(t, PaintCanvas.ToUv(mm)).A;

        // The lips' outer edge in paint millimetres, and the same pushed out from the middle of the mouth by some millimetres.
        static Vector2[] Lips(float outwards = 0f) => CanonicalLandmarks.OuterLips().Select(p =>
        {
            var mm = PaintCanvas.FromLaid(CanonicalFaceLayout.Lay(p));
            var away = mm - FaceMap.MOUTH;
            return mm + Vector2.Normalize(away) * outwards;
        }).ToArray();

        static Vector2 EyeRim(int side, float angle, float outwards) =>
            FaceMap.Eye(side) + new Vector2((FaceMap.EYE_HALF.X + outwards) * MathF.Cos(angle), (FaceMap.EYE_HALF.Y + outwards) * MathF.Sin(angle));

        [Theory]
        [MemberData(nameof(Ids))]
        public void Paint_leaves_the_eyes_and_the_lips_clear(int id)
        {
            // Inside the face's eye openings and the lips' outline, where the person's own eyes and lips show.
            var t = _f.Paint(id);
            var lips = Shape.Polygon(Lips());
            var eyes = Shape.Ellipse(FaceMap.Eye(-1), FaceMap.EYE_HALF.X, FaceMap.EYE_HALF.Y).Union(Shape.Ellipse(FaceMap.Eye(1), FaceMap.EYE_HALF.X, FaceMap.EYE_HALF.Y));
            var checkedPixels = 0;
            for (var y = 0; y < t.Height; y++)
                for (var x = 0; x < t.Width; x++)
                {
                    var mm = PaintCanvas.FromUv(UvOf(t, x, y));
                    if (lips.Distance(mm) > 0f && eyes.Distance(mm) > 0f) continue;
                    checkedPixels++;
                    Assert.True(t.GetPixel(x, y).A8 == 0, $"paint over an eye or the lips at pixel ({x}, {y})");
                }
            Assert.True(checkedPixels > 1000);
        }

        [Theory]
        [MemberData(nameof(FullFaceIds))]
        public void Full_face_paint_comes_right_up_to_the_eyes_and_the_lips(int id)
        {
            // No bare ring round them like goggles, no blob round the lips: a little way out the paint is on.
            var t = _f.Paint(id);
            for (var k = 0; k < 32; k++)
            {
                var a = k * MathF.Tau / 32;
                foreach (var side in new[] { -1, 1 })
                    Assert.True(OpacityAt(t, EyeRim(side, a, 2.5f)) > 0.5f, $"mask {id}: bare skin 2.5 mm outside the eye at {EyeRim(side, a, 2.5f)}");
            }
            foreach (var p in Lips(2f))
                Assert.True(OpacityAt(t, p) > 0.5f, $"mask {id}: bare skin 2 mm outside the lips at {p}");
        }

        [Theory]
        [MemberData(nameof(FullFaceIds))]
        public void Full_face_paint_goes_round_the_sides_and_under_the_chin(int id)
        {
            // Where the face mesh turns away from the front, to the ears and under the chin, it is painted
            // as well (the paint may fade out on the mesh's edge itself).
            var t = _f.Paint(id);
            var v = CanonicalFace.Vertices;
            var indices = CanonicalFace.Indices;
            var normals = new Vector3[v.Length];
            FaceNormals.Compute(v, indices, normals);
            var edges = new HashSet<(int, int)>();
            for (var k = 0; k < indices.Length; k += 3)
                for (var e = 0; e < 3; e++) edges.Add((indices[k + e], indices[k + (e + 1) % 3]));
            var onEdge = new HashSet<int>(edges.Where(e => !edges.Contains((e.Item2, e.Item1))).Select(e => e.Item1));
            var turned = Enumerable.Range(0, v.Length)
                .Where(i => !onEdge.Contains(i) && ((MathF.Abs(normals[i].X) > 0.85f && MathF.Abs(v[i].Y) < 0.04f) || normals[i].Y < -0.8f))
                .Select(i => SoftRaster.Sample(t, CanonicalFace.UVs[i]).A).OrderBy(a => a).ToList();
            Assert.True(turned.Count > 20, "too few turned vertices: " + turned.Count);
            Assert.True(turned[turned.Count / 2] > 0.75f, $"mask {id}: the turned parts are painted at {turned[turned.Count / 2]:0.00} in the middle");
            Assert.True(turned[turned.Count / 5] > 0.5f, $"mask {id}: a fifth of the turned parts are painted at most at {turned[turned.Count / 5]:0.00}");
        }

        [Theory]
        [MemberData(nameof(Ids))]
        public void Paint_is_there_and_fades_in_softly(int id)
        {
            var t = _f.Paint(id);
            int painted = 0, partial = 0;
            for (var i = 3; i < t.Pixels.Length; i += 4)
            {
                var a = t.Pixels[i];
                if (a >= 128) painted++;
                if (a > 0 && a < 255) partial++;
            }
            var total = t.Width * t.Height;
            Assert.True(painted > total / 200, "mask " + id + " paints only " + painted + " pixels");
            // Anti-aliased: edges are made of partly covered pixels, not a hard step.
            Assert.True(partial > painted / 20, "mask " + id + " has hard edges");
        }

        [Fact]
        public void Paint_stays_on_the_face_mesh()
        {
            // The corners of the texture lie outside the face's outline, where no face vertex samples.
            for (var id = 0; id < MaskCatalog.COUNT; id++)
            {
                var t = _f.Paint(id);
                foreach (var (x, y) in new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) })
                    Assert.Equal(0, t.GetPixel(x, y).A8);
            }
        }
    }
}
