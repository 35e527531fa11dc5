using System;
using System.Numerics;
using Desktop.Render;

namespace Desktop.Tests
{
    public sealed class CameraBlurKernelTests
    {
        // A pass's taps spread back over texels (each tap between two, as bilinear filtering reads
        // it) must give the Gaussian whose 2 sigma is the radius, out to the radius rounded up.
        [Theory]
        [InlineData(3.5f)]
        [InlineData(1f)]
        [InlineData(6f)]
        [InlineData(12.5f)]
        public void Taps_read_as_texels_are_the_gaussian_of_the_radius(float radius)
        {
            var taps = new Vector2[CameraBlurPass.MAX_TAPS];
            var centre = CameraBlurPass.Kernel(radius, taps, out var count);
            var reach = (int)MathF.Ceiling(radius);
            var texels = new double[reach + 2];
            texels[0] = centre;
            for (var i = 0; i < count; i++)
            {
                var k = (int)MathF.Floor(taps[i].X);
                var f = taps[i].X - k;
                texels[k] += taps[i].Y * (1 - f);
                texels[k + 1] += taps[i].Y * f;
            }
            var sigma = radius / 2.0;
            double Gauss(int k) => Math.Exp(-k * k / (2 * sigma * sigma));
            var total = Gauss(0);
            for (var k = 1; k <= reach; k++) total += 2 * Gauss(k);
            for (var k = 0; k <= reach; k++) Assert.Equal(Gauss(k) / total, texels[k], 5);
            Assert.Equal(0, texels[reach + 1], 6);

            // Both sides together: the weights add up to 1, so the blur keeps the picture's brightness.
            var sum = centre;
            for (var i = 0; i < count; i++) sum += 2 * taps[i].Y;
            Assert.Equal(1f, sum, 5);
        }

        [Fact]
        public void A_radius_beyond_the_taps_keeps_the_kernel_they_hold()
        {
            var taps = new Vector2[CameraBlurPass.MAX_TAPS];
            CameraBlurPass.Kernel(100f, taps, out var count);
            Assert.Equal(CameraBlurPass.MAX_TAPS, count);
            Assert.True(taps[count - 1].X <= 2 * CameraBlurPass.MAX_TAPS);
        }
    }
}
