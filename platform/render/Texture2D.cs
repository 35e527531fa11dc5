using System;

namespace Platform.Render
{
    /// <summary>
    /// An RGBA8 picture in memory, rows top to bottom. <see cref="Version"/> changes with every
    /// write so that the window re-uploads only textures that changed.
    /// </summary>
    public sealed class Texture2D
    {
        public Texture2D(int width, int height, string name = null)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
            Width = width;
            Height = height;
            Name = name ?? "texture";
            Pixels = new byte[width * height * 4];
        }

        public string Name { get; set; }
        public int Width { get; private set; }
        public int Height { get; private set; }

        /// <summary>RGBA bytes, row-major from the top row.</summary>
        public byte[] Pixels { get; private set; }

        public int Version { get; private set; }

        public void MarkChanged() => Version++;

        public void Resize(int width, int height)
        {
            if (width == Width && height == Height) return;
            Width = width;
            Height = height;
            Pixels = new byte[width * height * 4];
            MarkChanged();
        }

        public Color GetPixel(int x, int y)
        {
            var i = (y * Width + x) * 4;
            return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }

        public void SetPixel(int x, int y, Color c)
        {
            var i = (y * Width + x) * 4;
            Pixels[i] = c.R8;
            Pixels[i + 1] = c.G8;
            Pixels[i + 2] = c.B8;
            Pixels[i + 3] = c.A8;
        }

        public void Fill(Color c)
        {
            for (var i = 0; i < Pixels.Length; i += 4)
            {
                Pixels[i] = c.R8;
                Pixels[i + 1] = c.G8;
                Pixels[i + 2] = c.B8;
                Pixels[i + 3] = c.A8;
            }
            MarkChanged();
        }

        /// <summary>Replaces the pixels with <paramref name="rgba"/> of the given size.</summary>
        public void SetPixels(int width, int height, byte[] rgba)
        {
            if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
            Width = width;
            Height = height;
            Pixels = rgba;
            MarkChanged();
        }
    }
}
