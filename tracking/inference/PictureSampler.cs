using System;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
            var stride = width * 4;
            var simd = Sse41.IsSupported;
            var wide = Avx2.IsSupported;
            var low4 = Vector128.Create(low);
            var scale4 = Vector128.Create(scale);
            var one = Vector128.Create(1f);
            fixed (byte* picture = rgba)
            fixed (float* into = input)
            {
                // Every few samples of a row, one cache line of each of its two picture rows.
                var along = Math.Max(1, (int)(16f / Math.Max(1e-3f, stepX.Length())));
                for (var j = 0; j < inputHeight; j++)
                {
                    // Pixel centres sit at whole numbers from here on.
                    var p = origin + (j + 0.5f) * stepY + 0.5f * stepX - new Vector2(0.5f, 0.5f);
                    // A picture just read is rarely in the cache, and a turned row's walk across picture rows is not one
                    // the processor foresees: the pixels of a row a few rows on are asked for ahead.
                    if (Sse.IsSupported && j + AHEAD < inputHeight) Prefetch(picture, width, height, stride, p + AHEAD * stepY, stepX, along, inputWidth);
                    float* r = into + j * inputWidth, g = r + plane, b = g + plane;
                    // Eight at a time where all eight are inside; after eight that were not, the next eight one by one.
                    var tryEightAt = wide ? 0 : inputWidth;
                    for (var i = 0; i < inputWidth; i++, p += stepX)
                    {
                        if (i >= tryEightAt && i + 8 <= inputWidth)
                        {
                            if (Eight(picture, width, stride, maxX, maxY, ref p, stepX, low, scale, r + i, g + i, b + i))
                            {
                                i += 7;
                                continue;
                            }
                            tryEightAt = i + 8;
                        }
                        float x = p.X, y = p.Y;
                        // Inside, away from the last row and column: all four neighbours are there.
                        if (simd && x >= 0f && y >= 0f && x < maxX && y < maxY)
                        {
                            var x0 = (int)x;
                            var y0 = (int)y;
                            var fx = Vector128.Create(x - x0);
                            var fy = Vector128.Create(y - y0);
                            var gx = one - fx;
                            var gy = one - fy;
                            var a = picture + y0 * stride + x0 * 4;
                            // The same sums in the same order as the scalar path below, four channels at once.
                            var v = Pixel(a) * (gx * gy) + Pixel(a + 4) * (fx * gy) + Pixel(a + stride) * (gx * fy) + Pixel(a + stride + 4) * (fx * fy);
                            v = low4 + v * scale4;
                            r[i] = v.ToScalar();
                            g[i] = Sse.Shuffle(v, v, 0x55).ToScalar();
                            b[i] = Sse.MoveHighToLow(v, v).ToScalar();
                            continue;
                        }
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
                        {
                            var x0 = (int)x;
                            var y0 = (int)y;
                            var fx = x - x0;
                            var fy = y - y0;
                            var a = picture + (y0 * width + x0) * 4;
                            var right = x0 < width - 1 ? 4 : 0;
                            var down = y0 < height - 1 ? stride : 0;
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

        /// <summary>
        /// Eight samples in a row, from <paramref name="p"/> on, when all eight have their four neighbours in the picture:
        /// their places added up step by step and their sums taken in the same order as one at a time, so the values are
        /// the same to the bit. Leaves <paramref name="p"/> at the eighth place; false (and nothing written) otherwise.
        /// </summary>
        static unsafe bool Eight(byte* picture, int width, int stride, float maxX, float maxY, ref Vector2 p, Vector2 stepX,
            float low, float scale, float* r, float* g, float* b)
        {
            var xs = stackalloc float[8];
            var ys = stackalloc float[8];
            var q = p;
            for (var k = 0; k < 8; k++)
            {
                if (k > 0) q += stepX;
                xs[k] = q.X;
                ys[k] = q.Y;
            }
            var x = Avx.LoadVector256(xs);
            var y = Avx.LoadVector256(ys);
            var zero = Vector256<float>.Zero;
            var inside = Avx.And(Avx.And(Avx.CompareGreaterThanOrEqual(x, zero), Avx.CompareGreaterThanOrEqual(y, zero)),
                Avx.And(Avx.CompareLessThan(x, Vector256.Create(maxX)), Avx.CompareLessThan(y, Vector256.Create(maxY))));
            if (Avx.MoveMask(inside) != 0xFF) return false;
            var x0 = Avx.ConvertToVector256Int32WithTruncation(x);
            var y0 = Avx.ConvertToVector256Int32WithTruncation(y);
            var fx = x - Avx.ConvertToVector256Single(x0);
            var fy = y - Avx.ConvertToVector256Single(y0);
            var one = Vector256.Create(1f);
            var gx = one - fx;
            var gy = one - fy;
            Vector256<float> w00 = gx * gy, w10 = fx * gy, w01 = gx * fy, w11 = fx * fy;
            var at = Avx2.Add(Avx2.MultiplyLow(y0, Vector256.Create(width)), x0);
            var pixels = (int*)picture;
            var a = Avx2.GatherVector256(pixels, at, 4);
            var e = Avx2.GatherVector256(pixels + 1, at, 4);
            var c = Avx2.GatherVector256(pixels + stride / 4, at, 4);
            var d = Avx2.GatherVector256(pixels + stride / 4 + 1, at, 4);
            var low8 = Vector256.Create(low);
            var scale8 = Vector256.Create(scale);
            Channel(a, e, c, d, 0, w00, w10, w01, w11, low8, scale8, r);
            Channel(a, e, c, d, 8, w00, w10, w01, w11, low8, scale8, g);
            Channel(a, e, c, d, 16, w00, w10, w01, w11, low8, scale8, b);
            p = q;
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static unsafe void Channel(Vector256<int> a, Vector256<int> e, Vector256<int> c, Vector256<int> d, [ConstantExpected] byte shift,
            Vector256<float> w00, Vector256<float> w10, Vector256<float> w01, Vector256<float> w11, Vector256<float> low, Vector256<float> scale, float* into)
        {
            var v = Byte(a, shift) * w00 + Byte(e, shift) * w10 + Byte(c, shift) * w01 + Byte(d, shift) * w11;
            Avx.Store(into, low + v * scale);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static Vector256<float> Byte(Vector256<int> pixels, [ConstantExpected] byte shift) =>
            Avx.ConvertToVector256Single(Avx2.And(Avx2.ShiftRightLogical(pixels, shift), Vector256.Create(0xFF)));

        const int AHEAD = 3;

        static unsafe void Prefetch(byte* picture, int width, int height, int stride, Vector2 p, Vector2 stepX, int along, int count)
        {
            var step = stepX * along;
            for (var i = 0; i < count; i += along, p += step)
            {
                var x = (int)p.X;
                var y = (int)p.Y;
                if ((uint)x >= (uint)width || (uint)y >= (uint)(height - 1)) continue;
                var at = picture + y * stride + x * 4;
                Sse.Prefetch0(at);
                Sse.Prefetch0(at + stride);
            }
        }

        // One RGBA pixel as four floats.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static unsafe Vector128<float> Pixel(byte* at) => Sse2.ConvertToVector128Single(Sse41.ConvertToVector128Int32(at));
    }
}
