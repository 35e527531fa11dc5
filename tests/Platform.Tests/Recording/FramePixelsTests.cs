using System.Linq;
using Platform.Recording;

namespace Platform.Tests.Recording
{
    public sealed class FramePixelsTests
    {
        /// <summary>Rows of one pixel each, numbered in the red byte; alpha 0.</summary>
        static byte[] Rows(int height) => Enumerable.Range(0, height).SelectMany(y => new byte[] { (byte)y, 7, 9, 0 }).ToArray();

        [Theory]
        [InlineData(1, true, new byte[] { 0 })]
        [InlineData(2, true, new byte[] { 1, 0 })]
        [InlineData(3, true, new byte[] { 2, 1, 0 })]
        [InlineData(4, true, new byte[] { 3, 2, 1, 0 })]
        [InlineData(3, false, new byte[] { 0, 1, 2 })]
        public void Upright_puts_the_top_row_first_and_makes_every_pixel_opaque(int height, bool bottomRowFirst, byte[] rowOrder)
        {
            var pixels = Rows(height);
            FramePixels.Upright(pixels, 1, height, bottomRowFirst);
            Assert.Equal(rowOrder, Enumerable.Range(0, height).Select(y => pixels[y * 4]).ToArray());
            Assert.All(Enumerable.Range(0, height), y => Assert.Equal(new byte[] { 7, 9, 255 }, pixels.Skip(y * 4 + 1).Take(3).ToArray()));
        }

        [Fact]
        public void Upright_leaves_bytes_past_the_frame_alone()
        {
            var pixels = Rows(2).Concat(new byte[] { 5, 5, 5, 5 }).ToArray();
            FramePixels.Upright(pixels, 1, 2, bottomRowFirst: true);
            Assert.Equal(new byte[] { 1, 7, 9, 255, 0, 7, 9, 255, 5, 5, 5, 5 }, pixels);
        }

        [Theory]
        [InlineData(16, true)]
        [InlineData(15, false)]
        public void A_frame_is_whole_only_with_exactly_its_bytes(int bytes, bool whole)
        {
            Assert.Equal(whole, new FramePixels(new byte[bytes], 2, 2, bottomRowFirst: false).IsWhole);
        }
    }
}
