using System;

namespace Platform.Recording
{
    /// <summary>
    /// Turns an RGBA frame (top or bottom row first) into a planar YUV 4:2:0 picture (I420: the Y
    /// plane, then U, then V, BT.601 limited range) of another even size: the frame is scaled to
    /// cover the picture and cut evenly on its overflowing side, so that the picture is filled
    /// (never black bars) whatever the shapes. A frame of the picture's own size is taken as it is.
    /// Nearest sampling for Y; each U and V is the average of its 2 x 2 pixels.
    /// </summary>
    public sealed class I420Picture
    {
        const byte BLACK_Y = 16;
        const byte GREY_UV = 128;

        int[] _columns = Array.Empty<int>();
        int[] _rows = Array.Empty<int>();
        int _sourceWidth, _sourceHeight;
        bool _sourceBottomRowFirst;

        public I420Picture(int width, int height)
        {
            if (width < 2 || height < 2 || width % 2 != 0 || height % 2 != 0)
                throw new ArgumentException("A 4:2:0 picture needs an even size of at least 2 x 2, not " + width + " x " + height + ".");
            Width = width;
            Height = height;
            Bytes = new byte[Width * Height * 3 / 2];
        }

        public int Width { get; }
        public int Height { get; }

        /// <summary>The picture: Y, U and V planes one after the other.</summary>
        public byte[] Bytes { get; }

        /// <summary>Converts <paramref name="rgba"/> (<paramref name="width"/> x <paramref name="height"/>) into <see cref="Bytes"/>.</summary>
        public void Convert(ReadOnlySpan<byte> rgba, int width, int height, bool bottomRowFirst)
        {
            if (rgba.Length < width * height * 4) throw new ArgumentException("The frame is smaller than " + width + " x " + height + ".", nameof(rgba));
            Map(width, height, bottomRowFirst);
            var y = Bytes.AsSpan(0, Width * Height);
            var u = Bytes.AsSpan(Width * Height, Width * Height / 4);
            var v = Bytes.AsSpan(Width * Height * 5 / 4, Width * Height / 4);
            var halfWidth = Width / 2;
            for (var row = 0; row < Height; row += 2)
            {
                var top = _rows[row];
                var bottom = _rows[row + 1];
                for (var column = 0; column < Width; column += 2)
                {
                    int r = 0, g = 0, b = 0;
                    Sample(rgba, top, _columns[column], y, row * Width + column, ref r, ref g, ref b);
                    Sample(rgba, top, _columns[column + 1], y, row * Width + column + 1, ref r, ref g, ref b);
                    Sample(rgba, bottom, _columns[column], y, (row + 1) * Width + column, ref r, ref g, ref b);
                    Sample(rgba, bottom, _columns[column + 1], y, (row + 1) * Width + column + 1, ref r, ref g, ref b);
                    var c = row / 2 * halfWidth + column / 2;
                    if (r < 0)
                    {
                        u[c] = GREY_UV;
                        v[c] = GREY_UV;
                        continue;
                    }
                    r >>= 2;
                    g >>= 2;
                    b >>= 2;
                    u[c] = (byte)(((-38 * r - 74 * g + 112 * b + 128) >> 8) + 128);
                    v[c] = (byte)(((112 * r - 94 * g - 18 * b + 128) >> 8) + 128);
                }
            }
        }

        /// <summary>One pixel's Y, its RGB summed for the chroma; outside the frame black (and the sums marked negative).</summary>
        static void Sample(ReadOnlySpan<byte> rgba, int sourceRow, int sourceColumn, Span<byte> y, int at, ref int r, ref int g, ref int b)
        {
            if (sourceRow < 0 || sourceColumn < 0)
            {
                y[at] = BLACK_Y;
                r = int.MinValue / 2;
                return;
            }
            var i = sourceRow + sourceColumn;
            int pr = rgba[i], pg = rgba[i + 1], pb = rgba[i + 2];
            y[at] = (byte)(((66 * pr + 129 * pg + 25 * pb + 128) >> 8) + 16);
            r += pr;
            g += pg;
            b += pb;
        }

        /// <summary>Which source row (byte offset) and column (byte offset) each picture row and column shows; -1 outside the frame.</summary>
        void Map(int width, int height, bool bottomRowFirst)
        {
            if (width == _sourceWidth && height == _sourceHeight && bottomRowFirst == _sourceBottomRowFirst && _rows.Length == Height) return;
            _sourceWidth = width;
            _sourceHeight = height;
            _sourceBottomRowFirst = bottomRowFirst;
            var scale = Math.Max(Width / (double)width, Height / (double)height);
            var shownWidth = width * scale;
            var shownHeight = height * scale;
            var left = (Width - shownWidth) / 2;
            var top = (Height - shownHeight) / 2;
            _columns = new int[Width];
            for (var x = 0; x < Width; x++)
            {
                var sx = (int)Math.Floor((x + 0.5 - left) / scale);
                _columns[x] = sx < 0 || sx >= width ? -1 : sx * 4;
            }
            _rows = new int[Height];
            for (var yy = 0; yy < Height; yy++)
            {
                var sy = (int)Math.Floor((yy + 0.5 - top) / scale);
                if (sy < 0 || sy >= height) _rows[yy] = -1;
                else _rows[yy] = (bottomRowFirst ? height - 1 - sy : sy) * width * 4;
            }
        }
    }
}
