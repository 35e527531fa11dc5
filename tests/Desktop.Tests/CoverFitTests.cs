using Desktop.Render;

namespace Desktop.Tests
{
    public sealed class CoverFitTests
    {
        [Theory]
        // same shape: the whole picture, scaled down
        [InlineData(720, 1280, 540, 960, 0f, 0f, 720f, 1280f, 0.75f)]
        // landscape camera on a portrait window: a centred vertical slice
        [InlineData(1280, 720, 540, 960, 437.5f, 0f, 405f, 720f, 960f / 720f)]
        // square picture on a portrait window: cut at the sides
        [InlineData(1000, 1000, 540, 960, 218.75f, 0f, 562.5f, 1000f, 0.96f)]
        // tall picture on a wide window: cut at top and bottom
        [InlineData(480, 640, 800, 400, 0f, 200f, 480f, 240f, 800f / 480f)]
        public void Source_rect_covers_the_target_keeping_proportions(int sw, int sh, int tw, int th, float x, float y, float w, float h, float scale)
        {
            var r = CoverFit.Source(sw, sh, tw, th);
            Assert.Equal(x, r.X, 3);
            Assert.Equal(y, r.Y, 3);
            Assert.Equal(w, r.Width, 3);
            Assert.Equal(h, r.Height, 3);
            Assert.Equal(scale, CoverFit.Scale(sw, sh, tw, th), 4);
            // The slice has the target's proportions, so nothing is stretched.
            Assert.Equal((double)tw / th, r.Width / r.Height, 3);
        }

        [Fact]
        public void Mirroring_keeps_the_slice_and_turns_it_round()
        {
            var plain = CoverFit.Source(1280, 720, 540, 960);
            var mirrored = CoverFit.Source(1280, 720, 540, 960, mirror: true);
            Assert.Equal(plain.X, mirrored.X);
            Assert.Equal(plain.Y, mirrored.Y);
            Assert.Equal(-plain.Width, mirrored.Width);
            Assert.Equal(plain.Height, mirrored.Height);
        }

        [Theory]
        [InlineData(0, 720, 540, 960)]
        [InlineData(1280, 720, 0, 0)]
        public void Empty_sizes_give_no_slice_and_a_neutral_scale(int sw, int sh, int tw, int th)
        {
            var r = CoverFit.Source(sw, sh, tw, th);
            Assert.Equal(1f, CoverFit.Scale(sw, sh, tw, th));
            Assert.False(float.IsNaN(r.Width) || float.IsInfinity(r.Width));
            Assert.Equal(0f, r.X);
        }
    }
}
