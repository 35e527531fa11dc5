using System;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using OpenCvSharp;

namespace Tracking.Frames
{
    /// <summary>
    /// Turns a BGR camera picture into a <see cref="CameraFrame"/> in one pass: mirrored left to
    /// right (unless told not to), RGBA, grey as the plain mean of the three channels (rounded down), and the colour
    /// means from every fourth pixel of every fourth row.
    /// </summary>
    public static class FrameConverter
    {
        const int SAMPLE_STEP = 4;

        // Four BGR pixels (12 bytes) to four RGBA ones, in order or mirrored; alpha is ORed in.
        static readonly Vector128<byte> IN_ORDER = Vector128.Create((byte)2, 1, 0, 0x80, 5, 4, 3, 0x80, 8, 7, 6, 0x80, 11, 10, 9, 0x80);
        static readonly Vector128<byte> MIRRORED = Vector128.Create((byte)11, 10, 9, 0x80, 8, 7, 6, 0x80, 5, 4, 3, 0x80, 2, 1, 0, 0x80);
        static readonly Vector128<byte> ALPHA = Vector128.Create(0xFF000000u).AsByte();
        static readonly Vector128<sbyte> RGB_ONES = Vector128.Create((sbyte)1, 1, 1, 0, 1, 1, 1, 0, 1, 1, 1, 0, 1, 1, 1, 0);
        // ⌊s · 21846 / 65536⌋ = ⌊s / 3⌋ for every sum of three bytes (s ≤ 765).
        static readonly Vector128<ushort> THIRD = Vector128.Create((ushort)21846);

        public static unsafe void Convert(Mat bgr, CameraFrame into, bool mirror = true)
        {
            if (bgr == null || bgr.Empty()) throw new ArgumentException("No picture.", nameof(bgr));
            if (bgr.Type() != MatType.CV_8UC3) throw new ArgumentException("Expected an 8-bit BGR picture, got " + bgr.Type() + ".", nameof(bgr));
            var w = bgr.Cols;
            var h = bgr.Rows;
            into.EnsureSize(w, h);
            var src = (byte*)bgr.DataPointer;
            var step = (long)bgr.Step();
            // A 16-byte load of four pixels reads four bytes past them: never past the last row's last pixel.
            var end = src + (h - 1) * step + (long)w * 3;
            var simd = Ssse3.IsSupported;
            var shuffle = mirror ? MIRRORED : IN_ORDER;
            long sr = 0, sg = 0, sb = 0, samples = 0;
            fixed (byte* rgbaStart = into.Rgba)
            fixed (byte* greyStart = into.Grey.Pixels)
            {
                for (var y = 0; y < h; y++)
                {
                    var row = src + y * step;
                    var rgba = rgbaStart + (long)y * w * 4;
                    var grey = greyStart + (long)y * w;
                    var x = 0;
                    if (simd)
                    {
                        for (; x + 4 <= w; x += 4)
                        {
                            // Mirrored, output pixels x..x+3 are input pixels w-1-x down to w-4-x.
                            var from = row + (mirror ? w - 4 - x : x) * 3;
                            if (from + 16 > end) break;
                            var four = Sse2.Or(Ssse3.Shuffle(Sse2.LoadVector128(from), shuffle), ALPHA);
                            Sse2.Store(rgba + x * 4, four);
                            var sums = Ssse3.HorizontalAdd(Ssse3.MultiplyAddAdjacent(four, RGB_ONES), Vector128<short>.Zero).AsUInt16();
                            var thirds = Sse2.MultiplyHigh(sums, THIRD).AsInt16();
                            *(uint*)(grey + x) = Sse2.PackUnsignedSaturate(thirds, thirds).AsUInt32().ToScalar();
                        }
                    }
                    for (; x < w; x++)
                    {
                        var p = row + (mirror ? w - 1 - x : x) * 3;
                        int b = p[0], g = p[1], r = p[2];
                        var o = rgba + x * 4;
                        o[0] = (byte)r;
                        o[1] = (byte)g;
                        o[2] = (byte)b;
                        o[3] = 255;
                        grey[x] = (byte)((r + g + b) / 3);
                    }
                    if (y % SAMPLE_STEP != 0) continue;
                    for (var s = 0; s < w; s += SAMPLE_STEP)
                    {
                        var o = rgba + s * 4;
                        sr += o[0];
                        sg += o[1];
                        sb += o[2];
                        samples++;
                    }
                }
            }
            if (samples == 0) samples = 1;
            into.MeanRed = (float)sr / samples;
            into.MeanGreen = (float)sg / samples;
            into.MeanBlue = (float)sb / samples;
        }
    }
}
