using System;
using Tracking.Imaging;
using OpenCvSharp;

namespace Tracking.Landmarks
{
    /// <summary>
    /// Colour to grey as the landmark model was trained: the plain mean (r + g + b) / 3 in integers,
    /// not the luma-weighted grey of OpenCV's colour conversion.
    /// </summary>
    public static class MeanGrey
    {
        /// <summary>
        /// Fills <paramref name="into"/> from an 8-bit BGR (or BGRA, alpha ignored, or already grey) Mat.
        /// Allocates only when the picture grows.
        /// </summary>
        public static unsafe void FromBgr(Mat bgr, GreyImage into)
        {
            if (bgr == null) throw new ArgumentNullException(nameof(bgr));
            if (into == null) throw new ArgumentNullException(nameof(into));
            var type = bgr.Type();
            int channels;
            if (type == MatType.CV_8UC3) channels = 3;
            else if (type == MatType.CV_8UC4) channels = 4;
            else if (type == MatType.CV_8UC1) channels = 1;
            else throw new ArgumentException("Expected an 8-bit BGR, BGRA or grey picture, got " + type + ".", nameof(bgr));

            var width = bgr.Cols;
            var height = bgr.Rows;
            into.EnsureSize(width, height);
            if (width == 0 || height == 0) return;

            var stride = bgr.Step();
            var source = bgr.DataPointer;
            fixed (byte* target = into.Pixels)
            {
                for (var y = 0; y < height; y++)
                {
                    var s = source + y * stride;
                    var t = target + y * width;
                    if (channels == 1)
                    {
                        Buffer.MemoryCopy(s, t, width, width);
                        continue;
                    }
                    for (var x = 0; x < width; x++, s += channels)
                        t[x] = (byte)((s[0] + s[1] + s[2]) / 3);
                }
            }
        }
    }
}
