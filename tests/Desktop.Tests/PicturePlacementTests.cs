using System.Numerics;
using Desktop.Render;

namespace Desktop.Tests
{
    /// <summary>
    /// Where target pixels find the camera frame: the camera blur samples its blurred frame there,
    /// so it must be where <see cref="CoverFit"/>'s source rectangle was drawn.
    /// </summary>
    public sealed class PicturePlacementTests
    {
        const int TW = 540, TH = 960;

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Target_corners_find_the_corners_of_the_drawn_rectangle(bool mirror)
        {
            // A landscape frame in a portrait window: a centred slice of it is drawn.
            var src = CoverFit.Source(1280, 720, TW, TH, mirror);
            var p = new PicturePlacement(src, 1280, 720, TW, TH);
            var sliceLeft = src.X;
            var sliceRight = src.X + System.Math.Abs(src.Width);
            // Top left of the target: the slice's top left, or its top right when mirrored.
            AssertNear(new Vector2(mirror ? sliceRight : sliceLeft, 0), p.TexelAt(0, 0));
            AssertNear(new Vector2(mirror ? sliceLeft : sliceRight, 720), p.TexelAt(TW, TH));
            AssertNear(new Vector2(640, 360), p.TexelAt(TW / 2f, TH / 2f));
        }

        [Fact]
        public void The_gl_formula_and_the_texel_lookup_agree()
        {
            var src = CoverFit.Source(640, 480, TW, TH, mirror: true);
            var p = new PicturePlacement(src, 640, 480, TW, TH);
            // gl_FragCoord counts rows from the bottom; TexelAt from the top.
            foreach (var (x, y) in new[] { (10f, 20f), (270f, 480f), (500f, 900f) })
            {
                var uv = p.Origin + p.Span * new Vector2(x / TW, (TH - y) / TH);
                AssertNear(uv * new Vector2(640, 480), p.TexelAt(x, y));
            }
        }

        [Fact]
        public void A_rectangle_of_the_target_covers_the_texels_it_shows()
        {
            // The same shape at a third of the size: 3 target pixels a texel.
            var p = new PicturePlacement(CoverFit.Source(180, 320, TW, TH, mirror: true), 180, 320, TW, TH);
            var region = p.Under(30, 60, 90, 300);
            // Mirrored: target x 30..90 shows frame x 150..170.
            Assert.Equal(150, region.X0);
            Assert.Equal(170, region.X1);
            Assert.Equal(20, region.Y0);
            Assert.Equal(100, region.Y1);
        }

        [Fact]
        public void A_plain_colour_is_one_texel_everywhere()
        {
            var p = PicturePlacement.Plain(TW, TH);
            Assert.Equal(p.TexelAt(0, 0), p.TexelAt(TW, TH));
        }

        static void AssertNear(Vector2 expected, Vector2 actual)
        {
            Assert.True(Vector2.Distance(expected, actual) < 0.01f, "expected " + expected + ", got " + actual);
        }
    }
}
