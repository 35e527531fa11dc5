using System;
using Tracking.Imaging;

namespace Tracking.Frames
{
    /// <summary>One camera picture as the app shows it (mirrored like a selfie camera): RGBA for the screen, grey for the trackers, and its colour means.</summary>
    public sealed class CameraFrame
    {
        public int Width { get; private set; }
        public int Height { get; private set; }

        /// <summary>RGBA, rows top to bottom, exactly Width · Height · 4 bytes.</summary>
        public byte[] Rgba { get; private set; } = Array.Empty<byte>();

        public GreyImage Grey { get; } = new GreyImage();

        /// <summary>Mean red, green and blue over the picture, 0..255.</summary>
        public float MeanRed, MeanGreen, MeanBlue;

        public void EnsureSize(int width, int height)
        {
            if (Width != width || Height != height || Rgba.Length != width * height * 4)
            {
                Width = width;
                Height = height;
                Rgba = new byte[width * height * 4];
            }
            Grey.EnsureSize(width, height);
        }
    }
}
