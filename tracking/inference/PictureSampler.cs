using System;
using System.Numerics;

namespace Tracking.Inference
{
    /// <summary>
    /// Fills a model's planar input from an RGBA picture through a map from input pixels to picture points (a turned,
    /// scaled square, or the whole picture fitted in), bilinear, values scaled from 0..255 to <c>low</c>..<c>high</c>.
    /// Samples off the picture take the nearest edge pixel, or <c>outside</c> when that is given.
    /// </summary>
    public static class PictureSampler
    {
        /// <summary>
        /// Input pixel (i, j)'s centre goes to <paramref name="origin"/> + (i + 0.5) · <paramref name="stepX"/> + (j + 0.5) ·
        /// <paramref name="stepY"/> in the picture (continuous pixels: pixel (x, y) covers [x, x + 1) × [y, y + 1)).
        /// </summary>
        public static unsafe void Sample(byte[] rgba, int width, int height, Vector2 origin, Vector2 stepX, Vector2 stepY,
            float[] input, int inputWidth, int inputHeight, float low, float high, float? outside = null)
        {
            if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("The picture is smaller than its size says.", nameof(rgba));
            var plane = inputWidth * inputHeight;
            if (input.Length < 3 * plane) throw new ArgumentException("The input is too small.", nameof(input));
            var scale = (high - low) / 255f;
            var fill = outside ?? 0f;
            var clampOutside = !outside.HasValue;
            float maxX = width - 1, maxY = height - 1;
            fixed (byte* picture = rgba)
            fixed (float* into = input)
            {
                for (var j = 0; j < inputHeight; j++)
                {
                    // Pixel centres sit at whole numbers from here on.
                    var p = origin + (j + 0.5f) * stepY + 0.5f * stepX - new Vector2(0.5f, 0.5f);
                    float* r = into + j * inputWidth, g = r + plane, b = g + plane;
                    for (var i = 0; i < inputWidth; i++, p += stepX)
                    {
                        float x = p.X, y = p.Y;
                        if (!(x >= 0f && y >= 0f && x <= maxX && y <= maxY))
                        {
                            if (!clampOutside && (x < -0.5f || y < -0.5f || x > width - 0.5f || y > height - 0.5f))
                            {
                                r[i] = g[i] = b[i] = fill;
                                continue;
                            }
                            x = Math.Clamp(x, 0f, maxX);
                            y = Math.Clamp(y, 0f, maxY);
                        }
                        var x0 = (int)x;
                        var y0 = (int)y;
                        var fx = x - x0;
                        var fy = y - y0;
                        var a = picture + (y0 * width + x0) * 4;
                        var right = x0 < width - 1 ? 4 : 0;
                        var down = y0 < height - 1 ? width * 4 : 0;
                        byte* c = a + down, d = c + right, e = a + right;
                        float w00 = (1 - fx) * (1 - fy), w10 = fx * (1 - fy), w01 = (1 - fx) * fy, w11 = fx * fy;
                        r[i] = low + (a[0] * w00 + e[0] * w10 + c[0] * w01 + d[0] * w11) * scale;
                        g[i] = low + (a[1] * w00 + e[1] * w10 + c[1] * w01 + d[1] * w11) * scale;
                        b[i] = low + (a[2] * w00 + e[2] * w10 + c[2] * w01 + d[2] * w11) * scale;
                    }
                }
            }
        }
    }
}
