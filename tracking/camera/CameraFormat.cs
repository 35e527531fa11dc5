using System;
using System.Globalization;
using OpenCvSharp;

namespace Tracking.Camera
{
    /// <summary>Texts for <see cref="ICameraSource.Format"/> and helpers shared by the sources.</summary>
    internal static class CameraFormat
    {
        /// <summary>"MJPG 640×480 @ 30 fps".</summary>
        public static string Describe(string codec, int width, int height, double frameRate)
            => codec + " " + Size(width, height) + " @ " + FrameRateText(frameRate) + " fps";

        /// <summary>"640×480".</summary>
        public static string Size(int width, int height)
            => width.ToString(CultureInfo.InvariantCulture) + "×" + height.ToString(CultureInfo.InvariantCulture);

        /// <summary>"30", "29.97".</summary>
        public static string FrameRateText(double frameRate)
            => Math.Round(frameRate, 2).ToString("0.##", CultureInfo.InvariantCulture);

        /// <summary>The four characters of a FourCC code as OpenCV reports it ("MJPG", "YUYV", "h264"); null when there is none.</summary>
        public static string? FourCCText(double value)
        {
            if (double.IsNaN(value) || value <= 0 || value > uint.MaxValue) return null;
            uint code = (uint)value;
            var chars = new char[4];
            int length = 0;
            for (int i = 0; i < 4; i++)
            {
                char c = (char)((code >> (8 * i)) & 0xFF);
                if (c == 0) break;
                if (c < 32 || c > 126) return null;
                chars[length++] = c;
            }
            var text = new string(chars, 0, length).Trim();
            return text.Length == 0 ? null : text;
        }

        /// <summary>Makes an 8-bit decoded frame BGR in place; the decoders give BGR already, this covers odd grey or BGRA streams.</summary>
        public static void EnsureBgr(Mat frame)
        {
            if (frame.Type() == MatType.CV_8UC3) return;
            if (frame.Type() == MatType.CV_8UC1) Cv2.CvtColor(frame, frame, ColorConversionCodes.GRAY2BGR);
            else if (frame.Type() == MatType.CV_8UC4) Cv2.CvtColor(frame, frame, ColorConversionCodes.BGRA2BGR);
        }
    }
}
