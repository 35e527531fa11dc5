using System;
using OpenCvSharp;

namespace Tracking.Frames
{
    /// <summary>
    /// Turns a BGR camera picture into a <see cref="CameraFrame"/> in one pass: mirrored left to
    /// right (unless told not to), RGBA, grey as the plain mean of the three channels (what the landmark model was
    /// trained on), and the colour means from every fourth pixel of every fourth row.
    /// </summary>
    public static class FrameConverter
    {
        const int SAMPLE_STEP = 4;

        public static unsafe void Convert(Mat bgr, CameraFrame into, bool mirror = true)
        {
            if (bgr == null || bgr.Empty()) throw new ArgumentException("No picture.", nameof(bgr));
            if (bgr.Type() != MatType.CV_8UC3) throw new ArgumentException("Expected an 8-bit BGR picture, got " + bgr.Type() + ".", nameof(bgr));
            var w = bgr.Cols;
            var h = bgr.Rows;
            into.EnsureSize(w, h);
            var src = (byte*)bgr.DataPointer;
            var step = (long)bgr.Step();
            long sr = 0, sg = 0, sb = 0, samples = 0;
            fixed (byte* rgbaStart = into.Rgba)
            fixed (byte* greyStart = into.Grey.Pixels)
            {
                for (var y = 0; y < h; y++)
                {
                    var row = src + y * step;
                    var rgba = rgbaStart + (long)y * w * 4;
                    var grey = greyStart + (long)y * w;
                    var sampleRow = y % SAMPLE_STEP == 0;
                    for (var x = 0; x < w; x++)
                    {
                        var p = row + (mirror ? w - 1 - x : x) * 3;
                        int b = p[0], g = p[1], r = p[2];
                        rgba[0] = (byte)r;
                        rgba[1] = (byte)g;
                        rgba[2] = (byte)b;
                        rgba[3] = 255;
                        rgba += 4;
                        grey[x] = (byte)((r + g + b) / 3);
                        if (sampleRow && (x & (SAMPLE_STEP - 1)) == 0)
                        {
                            sr += r;
                            sg += g;
                            sb += b;
                            samples++;
                        }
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
