using System;

namespace Tracking.Imaging
{
    /// <summary>An 8-bit grey picture, rows top to bottom, no padding between rows. Reused between frames.</summary>
    public sealed class GreyImage
    {
        public int Width { get; private set; }
        public int Height { get; private set; }
        public byte[] Pixels { get; private set; } = Array.Empty<byte>();

        public GreyImage() { }

        public GreyImage(int width, int height) => EnsureSize(width, height);

        /// <summary>Makes room for a picture of this size; the pixels are undefined after a change of size.</summary>
        public void EnsureSize(int width, int height)
        {
            if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width));
            if (Pixels.Length < width * height) Pixels = new byte[width * height];
            Width = width;
            Height = height;
        }

        public byte this[int x, int y] => Pixels[y * Width + x];
    }
}
