using System;
using System.IO;
using Tracking.Imaging;
using OpenCvSharp;

namespace Tracking.Detection
{
    /// <summary>Photos from disk as grey pictures: the plain mean (r + g + b) / 3 of each pixel.</summary>
    internal static class GreyPhoto
    {
        public static GreyImage Load(string path)
        {
            using var bgr = Cv2.ImRead(path, ImreadModes.Color);
            if (bgr.Empty()) throw new FileNotFoundException("No picture could be read from " + path + ".", path);
            return FromBgr(bgr, new GreyImage());
        }

        public static GreyImage FromBgr(Mat bgr, GreyImage into)
        {
            if (bgr.Type() != MatType.CV_8UC3) throw new ArgumentException("Expected an 8-bit, 3-channel picture.", nameof(bgr));
            Landmarks.MeanGrey.FromBgr(bgr, into);
            return into;
        }

        /// <summary>
        /// The photo shrunk or enlarged to fit inside <paramref name="width"/> × <paramref name="height"/>, centred on
        /// mid grey: a camera-sized frame made from a portrait.
        /// </summary>
        public static GreyImage LoadFramed(string path, int width, int height)
        {
            using var bgr = Cv2.ImRead(path, ImreadModes.Color);
            if (bgr.Empty()) throw new FileNotFoundException("No picture could be read from " + path + ".", path);
            var scale = Math.Min((double)width / bgr.Cols, (double)height / bgr.Rows);
            var w = Math.Min(width, (int)Math.Round(bgr.Cols * scale));
            var h = Math.Min(height, (int)Math.Round(bgr.Rows * scale));
            using var resized = new Mat();
            Cv2.Resize(bgr, resized, new Size(w, h), 0, 0, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Linear);
            using var canvas = new Mat(height, width, MatType.CV_8UC3, new Scalar(128, 128, 128));
            using (var target = new Mat(canvas, new Rect((width - w) / 2, (height - h) / 2, w, h)))
                resized.CopyTo(target);
            return FromBgr(canvas, new GreyImage());
        }
    }
}
