using Platform.Recording;

namespace Platform.Tests.Recording
{
    public class FrameFitTests
    {
        // Each pixel's red channel holds its index, so where a target pixel came from is readable.
        static byte[] Indexed(int width, int height)
        {
            var rgba = new byte[width * height * 4];
            for (var i = 0; i < width * height; i++)
            {
                rgba[i * 4] = (byte)i;
                rgba[i * 4 + 3] = 255;
            }
            return rgba;
        }

        static int[] Sources(byte[] target, int count)
        {
            var sources = new int[count];
            for (var i = 0; i < count; i++) sources[i] = target[i * 4];
            return sources;
        }

        [Theory]
        // Same size: a copy.
        [InlineData(3, 2, 3, 2, new[] { 0, 1, 2, 3, 4, 5 })]
        // Wider source: the middle columns.
        [InlineData(4, 2, 2, 2, new[] { 1, 2, 5, 6 })]
        // Taller source: the middle rows.
        [InlineData(2, 4, 2, 2, new[] { 2, 3, 4, 5 })]
        // Half size: every other pixel, sampled at the centre of each 2 x 2 block.
        [InlineData(4, 4, 2, 2, new[] { 5, 7, 13, 15 })]
        // Double size: each pixel twice in both directions.
        [InlineData(2, 1, 4, 2, new[] { 0, 0, 1, 1, 0, 0, 1, 1 })]
        public void Cover_scales_to_fill_the_target_and_cuts_the_overflow_evenly(int sw, int sh, int tw, int th, int[] expected)
        {
            var target = new byte[tw * th * 4];
            FrameFit.Cover(Indexed(sw, sh), sw, sh, target, tw, th);
            Assert.Equal(expected, Sources(target, tw * th));
        }
    }
}
