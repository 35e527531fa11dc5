using System;
using System.Collections.Generic;
using System.Linq;
using Platform.Render;
using Platform.Scene;
using ZendarAr.Masks;

namespace App.Tests.Masks
{
    public class MaskAssetTests : IClassFixture<MaskAssetsFixture>
    {
        readonly MaskAssetsFixture _f;

        public MaskAssetTests(MaskAssetsFixture f) => _f = f;

        public static IEnumerable<object[]> Ids() => Enumerable.Range(0, MaskCatalog.COUNT).Select(i => new object[] { i });

        static string Fingerprint(byte[] pixels)
        {
            using var sha = System.Security.Cryptography.SHA256.Create();
            return Convert.ToHexString(sha.ComputeHash(pixels));
        }

        [Fact]
        public void Every_mask_id_has_its_own_template_materials_and_picture()
        {
            var c = _f.Config;
            Assert.Equal(15, c.FaceTemplates.Length);
            Assert.Equal(15, c.FaceMaterialsAndroid.Length);
            Assert.Equal(15, c.SecondFaceMaterialsAndroid.Length);
            Assert.Equal(15, c.MasksSprites.Length);

            Assert.Equal(15, c.FaceTemplates.Distinct().Count());
            Assert.Equal(15, c.FaceMaterialsAndroid.Distinct().Count());
            Assert.Equal(15, c.SecondFaceMaterialsAndroid.Distinct().Count());
            // Different content, not only different objects.
            Assert.Equal(15, Enumerable.Range(0, 15).Select(i => Fingerprint(_f.Paint(i).Pixels)).Distinct().Count());
            Assert.Equal(15, c.MasksSprites.Select(s => Fingerprint(s.Texture.Pixels)).Distinct().Count());
            var shapes = c.FaceTemplates.Select(t => string.Join(",", MaskAssetsFixture.Drawn(t).Select(d => d.mesh.Name + d.mesh.Vertices.Length)));
            Assert.Equal(15, shapes.Distinct().Count());
        }

        [Theory]
        [MemberData(nameof(Ids))]
        public void The_face_is_drawn_blurred_first_then_painted(int id)
        {
            var blur = _f.Config.FaceMaterialsAndroid[id];
            var paint = _f.Config.SecondFaceMaterialsAndroid[id];

            Assert.Equal(ShaderKind.CameraBlur, blur.Shader);
            Assert.False(blur.Transparent);
            Assert.InRange(blur.BlurRadius, 1f, 8f);
            Assert.True(paint.Transparent);
            Assert.NotNull(paint.Texture);
            Assert.True(paint.RenderQueue > blur.RenderQueue);
        }

        [Theory]
        [MemberData(nameof(Ids))]
        public void The_button_picture_is_a_detailed_round_badge(int id)
        {
            var t = _f.Config.MasksSprites[id].Texture;
            Assert.Equal(256, t.Width);
            Assert.Equal(256, t.Height);
            foreach (var (x, y) in new[] { (0, 0), (255, 0), (0, 255), (255, 255), (8, 128 - 70) })
                Assert.Equal(0, t.GetPixel(x, y).A8);
            Assert.Equal(255, t.GetPixel(128, 128).A8);
            Assert.Equal(255, t.GetPixel(128, 8).A8);

            var colours = new HashSet<int>();
            for (var i = 0; i < t.Pixels.Length; i += 4)
                if (t.Pixels[i + 3] == 255) colours.Add(t.Pixels[i] << 16 | t.Pixels[i + 1] << 8 | t.Pixels[i + 2]);
            Assert.True(colours.Count > 500, "only " + colours.Count + " colours");
        }

        [Fact]
        public void Templates_wait_inactive_off_the_scene_roots()
        {
            foreach (var template in _f.Config.FaceTemplates)
            {
                Assert.False(template.ActiveSelf);
                Assert.False(template.ActiveInHierarchy);
                Assert.DoesNotContain(template, _f.Driver.Scene.Roots);
                // Instances sit at the face's origin, so parts pinned under the root follow face vertices.
                Assert.Equal(System.Numerics.Vector3.Zero, template.Transform.LocalPosition);
                Assert.Equal(System.Numerics.Quaternion.Identity, template.Transform.LocalRotation);
                Assert.Equal(System.Numerics.Vector3.One, template.Transform.LocalScale);
            }
        }

        [Fact]
        public void Fonts_cover_the_four_language_groups()
        {
            var fonts = _f.Config.Fonts;
            Assert.Equal(4, fonts.Length);
            Assert.All(fonts, Assert.NotNull);
            Assert.Contains("CJK", fonts[MaskFonts.CJK].Path);
            Assert.DoesNotContain("CJK", fonts[MaskFonts.LATIN_BODY].Path);
            Assert.NotEqual(fonts[MaskFonts.LATIN_BODY].Path, fonts[MaskFonts.LATIN_TITLE].Path);
        }
    }
}
