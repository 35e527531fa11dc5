namespace Platform.Media
{
    /// <summary>The IHDR fields of a PNG.</summary>
    public readonly struct PngHeader
    {
        public PngHeader(int width, int height, int bitDepth, int colourType, bool interlaced)
        {
            Width = width;
            Height = height;
            BitDepth = bitDepth;
            ColourType = colourType;
            Interlaced = interlaced;
        }

        public int Width { get; }
        public int Height { get; }
        public int BitDepth { get; }

        /// <summary>0 grey, 2 RGB, 3 palette, 4 grey + alpha, 6 RGBA.</summary>
        public int ColourType { get; }

        public bool Interlaced { get; }

        public int Channels => ColourType switch
        {
            PngEncoder.COLOUR_RGB => 3,
            PngEncoder.COLOUR_GREY_ALPHA => 2,
            PngEncoder.COLOUR_RGBA => 4,
            _ => 1,
        };

        /// <summary>Bytes per complete pixel as the filters see it (at least 1).</summary>
        public int FilterStride => System.Math.Max(1, Channels * BitDepth / 8);

        public int RowBytes(int width) => (int)(((long)width * Channels * BitDepth + 7) / 8);
    }
}
