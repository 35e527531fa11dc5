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
        public static void Sample(byte[] rgba, int width, int height, Vector2 origin, Vector2 stepX, Vector2 stepY,
            float[] input, int inputWidth, int inputHeight, float low, float high, float? outside = null)
        {
            if (rgba.Length < width * height * 4) throw new ArgumentException("The picture is smaller than its size says.", nameof(rgba));
            var plane = inputWidth * inputHeight;
            if (input.Length < 3 * plane) throw new ArgumentException("The input is too small.", nameof(input));
            var scale = (high - low) / 255f;
            var off = outside ?? 0f;
            for (var j = 0; j < inputHeight; j++)
            {
                var row = origin + (j + 0.5f) * stepY + 0.5f * stepX - new Vector2(0.5f, 0.5f);
                for (var i = 0; i < inputWidth; i++)
                {
                    // Pixel centres sit at whole numbers from here on.
                    var p = row + i * stepX;
                    var at = j * inputWidth + i;
                    if (outside.HasValue && (p.X < -0.5f || p.Y < -0.5f || p.X > width - 0.5f || p.Y > height - 0.5f))
                    {
                        input[at] = input[plane + at] = input[2 * plane + at] = off;
                        continue;
                    }
                    var x = Math.Clamp(p.X, 0f, width - 1f);
                    var y = Math.Clamp(p.Y, 0f, height - 1f);
                    var x0 = (int)x;
                    var y0 = (int)y;
                    var x1 = Math.Min(x0 + 1, width - 1);
                    var y1 = Math.Min(y0 + 1, height - 1);
                    var fx = x - x0;
                    var fy = y - y0;
                    int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                    for (var ch = 0; ch < 3; ch++)
                    {
                        var top = rgba[a + ch] + (rgba[b + ch] - rgba[a + ch]) * fx;
                        var bottom = rgba[c + ch] + (rgba[d + ch] - rgba[c + ch]) * fx;
                        input[ch * plane + at] = low + (top + (bottom - top) * fy) * scale;
                    }
                }
            }
        }
    }
}
