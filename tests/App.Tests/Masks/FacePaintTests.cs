using System;
using System.Collections.Generic;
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

        static bool InBox(Vector2 uv, Vector2 centre, Vector2 size) =>
            MathF.Abs(uv.X - centre.X) <= size.X * 0.5f && MathF.Abs(uv.Y - centre.Y) <= size.Y * 0.5f;

        [Theory]
        [MemberData(nameof(Ids))]
        public void Paint_leaves_the_eyes_and_the_mouth_clear(int id)
        {
            var t = _f.Paint(id);
            var boxes = new[]
            {
                ("left eye", CanonicalFaceLayout.LEFT_EYE, CanonicalFaceLayout.EYE_SIZE),
                ("right eye", CanonicalFaceLayout.RIGHT_EYE, CanonicalFaceLayout.EYE_SIZE),
                ("mouth", CanonicalFaceLayout.MOUTH, CanonicalFaceLayout.MOUTH_SIZE),
            };
            var checkedPixels = 0;
            for (var y = 0; y < t.Height; y++)
                for (var x = 0; x < t.Width; x++)
                {
                    var uv = UvOf(t, x, y);
                    foreach (var (name, centre, size) in boxes)
                    {
                        if (!InBox(uv, centre, size)) continue;
                        checkedPixels++;
                        Assert.True(t.GetPixel(x, y).A8 == 0, $"paint over the {name} at pixel ({x}, {y})");
                    }
                }
            Assert.True(checkedPixels > 1000);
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
