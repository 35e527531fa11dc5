using System;

namespace Platform.Recording
{
    /// <summary>
    /// A finished frame as the host read it back: RGBA8, <see cref="Width"/> x <see cref="Height"/>,
    /// rows top to bottom or, straight from a GL read-back, bottom to top; the alpha bytes may be
    /// anything. <see cref="IsWhole"/> is false when the bytes are not exactly that size (receivers
    /// leave such a frame out). Receivers copy what they keep: the bytes are valid only during the call that gets
    /// them. <see cref="Upright"/> turns a copy into the top-down opaque picture encoders take, so
    /// that the row flip and the alpha fill run on whatever thread holds the copy.
    /// </summary>
    public readonly ref struct FramePixels
    {
        public FramePixels(ReadOnlySpan<byte> rgba, int width, int height, bool bottomRowFirst, long ageNanos = 0)
        {
            if (width <= 0 || height <= 0) throw new ArgumentException("A frame needs a positive size, not " + width + " x " + height + ".");
            Rgba = rgba;
            Width = width;
            Height = height;
            BottomRowFirst = bottomRowFirst;
            AgeNanos = Math.Max(0, ageNanos);
        }

        public ReadOnlySpan<byte> Rgba { get; }
        public int Width { get; }
        public int Height { get; }

        /// <summary>True for a GL read-back, which keeps the bottom row first.</summary>
        public bool BottomRowFirst { get; }

        /// <summary>
        /// How long before the hand-over the frame began: its own time, by which recorders place it (a read-back in
        /// flight delivers it a frame or two later, and a read early or late in a frame must not move it).
        /// </summary>
        public long AgeNanos { get; }

        public int Bytes => Width * Height * 4;

        public bool IsWhole => Rgba.Length == Bytes;

        /// <summary>Rows top to bottom, every pixel opaque, in place: the first <c>width x height x 4</c> bytes of <paramref name="rgba"/>.</summary>
        public static void Upright(Span<byte> rgba, int width, int height, bool bottomRowFirst)
        {
            var rowBytes = width * 4;
            var pixels = rgba.Slice(0, rowBytes * height);
            if (bottomRowFirst)
            {
                Span<byte> row = rowBytes <= 16384 ? stackalloc byte[rowBytes] : new byte[rowBytes];
                for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
                {
                    var a = pixels.Slice(top * rowBytes, rowBytes);
                    var b = pixels.Slice(bottom * rowBytes, rowBytes);
                    a.CopyTo(row);
                    b.CopyTo(a);
                    row.CopyTo(b);
                }
            }
            FillAlpha(pixels);
        }

        static void FillAlpha(Span<byte> pixels)
        {
            // Four pixels at a time: the alpha bytes are the top byte of each little-endian word.
            var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels);
            if (BitConverter.IsLittleEndian)
                for (var i = 0; i < words.Length; i++) words[i] |= 0xFF000000u;
            else
                for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        }
    }
}
