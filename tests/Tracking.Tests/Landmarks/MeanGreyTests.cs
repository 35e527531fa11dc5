using System;
using Tracking.Imaging;
using Tracking.Landmarks;
using OpenCvSharp;

namespace Tracking.Tests.Landmarks
{
    public class MeanGreyTests
    {
        [Theory]
        [InlineData(10, 20, 31, 20)]    // 61 / 3, truncated
        [InlineData(255, 255, 254, 254)]
        [InlineData(255, 255, 255, 255)]
        [InlineData(0, 0, 2, 0)]
        [InlineData(0, 0, 255, 85)]     // luma weighting would give 29 for pure blue, 76 for pure red
        [InlineData(255, 0, 0, 85)]
        public void Grey_is_the_plain_integer_mean_of_the_channels(byte b, byte g, byte r, byte expected)
        {
            using var bgr = new Mat(2, 3, MatType.CV_8UC3, new Scalar(b, g, r));
            var grey = new GreyImage();
            MeanGrey.FromBgr(bgr, grey);
            Assert.Equal((3, 2), (grey.Width, grey.Height));
            Assert.All(grey.Pixels.AsSpan(0, 6).ToArray(), p => Assert.Equal(expected, p));
        }

        [Fact]
        public void Rows_of_a_sub_picture_follow_its_parents_stride()
        {
            using var whole = new Mat(6, 8, MatType.CV_8UC3, new Scalar(0, 0, 0));
            for (var y = 0; y < 6; y++)
                for (var x = 0; x < 8; x++)
                    whole.Set(y, x, new Vec3b((byte)(3 * x), (byte)(3 * y), 0));
            using var part = new Mat(whole, new Rect(2, 1, 5, 4));
            Assert.False(part.IsContinuous());

            var grey = new GreyImage();
            MeanGrey.FromBgr(part, grey);

            Assert.Equal((5, 4), (grey.Width, grey.Height));
            for (var y = 0; y < 4; y++)
                for (var x = 0; x < 5; x++)
                    Assert.Equal((byte)((x + 2) + (y + 1)), grey[x, y]);
        }

        [Fact]
        public void Alpha_is_ignored_and_grey_input_is_copied()
        {
            using var bgra = new Mat(1, 2, MatType.CV_8UC4, new Scalar(30, 60, 90, 255));
            var grey = new GreyImage();
            MeanGrey.FromBgr(bgra, grey);
            Assert.Equal(60, grey[1, 0]);

            using var single = new Mat(2, 2, MatType.CV_8UC1, new Scalar(77));
            MeanGrey.FromBgr(single, grey);
            Assert.Equal((2, 2), (grey.Width, grey.Height));
            Assert.Equal(77, grey[1, 1]);
        }

        [Fact]
        public void Same_size_again_reuses_the_pixels()
        {
            using var first = new Mat(10, 12, MatType.CV_8UC3, new Scalar(3, 3, 3));
            using var second = new Mat(10, 12, MatType.CV_8UC3, new Scalar(9, 9, 9));
            var grey = new GreyImage();
            MeanGrey.FromBgr(first, grey);
            var pixels = grey.Pixels;
            MeanGrey.FromBgr(second, grey);
            Assert.Same(pixels, grey.Pixels);
            Assert.Equal(9, grey[11, 9]);
        }

        [Fact]
        public void Other_pixel_types_are_refused()
        {
            using var floats = new Mat(2, 2, MatType.CV_32FC3, new Scalar(0));
            var e = Assert.Throws<ArgumentException>(() => MeanGrey.FromBgr(floats, new GreyImage()));
            Assert.Contains("8-bit", e.Message);
        }
    }
}
