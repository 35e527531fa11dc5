/*
 * Builds a PNG in memory as a signature followed by three chunks: IHDR, one IDAT with all rows,
 * and IEND. Encode drops the alpha channel if it carries nothing, tries the five filters of
 * PngFilter on each row, and streams the winners through zlib. WriteChunk frames each part with
 * its length and CRC. The signature, colour type constants and filter numbers are shared with
 * PngDecoder, so changing them affects reading too.
 */
using System;
using System.IO;
using System.IO.Compression;
using Platform.Render;

namespace Platform.Media
{
    /// <summary>
    /// Writes RGBA8 pictures as 8-bit PNG: truecolour with alpha, or truecolour alone when every
    /// pixel is opaque. Each row gets the filter whose output looks smallest (least sum of
    /// absolute signed bytes), then the rows are deflated.
    /// </summary>
    public static class PngEncoder
    {
        internal static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

        /// <summary>
        /// Colour types as stored in byte 9 of IHDR. The encoder writes only RGB and RGBA; the
        /// decoder accepts all five.
        /// </summary>
        internal const byte COLOUR_GREY = 0;
        internal const byte COLOUR_RGB = 2;
        internal const byte COLOUR_PALETTE = 3;
        internal const byte COLOUR_GREY_ALPHA = 4;
        internal const byte COLOUR_RGBA = 6;

        public static byte[] Encode(Texture2D texture, CompressionLevel level = CompressionLevel.Optimal) =>
            Encode(texture.Width, texture.Height, texture.Pixels, level);

        /// <param name="rgba">RGBA bytes, rows top to bottom, width * height * 4 long.</param>
        public static byte[] Encode(int width, int height, byte[] rgba, CompressionLevel level = CompressionLevel.Optimal)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A PNG needs a positive size.");
            // The product is taken in long, so a large size cannot wrap round to match a short
            // array.
            if (rgba == null || rgba.Length != (long)width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));

            var opaque = IsOpaque(rgba);
            var channels = opaque ? 3 : 4;
            var raw = opaque ? DropAlpha(rgba) : rgba;
            var rowBytes = width * channels;

            using var output = new MemoryStream();
            output.Write(Signature, 0, Signature.Length);

            var header = new byte[13];
            WriteUInt(header, 0, (uint)width);
            WriteUInt(header, 4, (uint)height);
            header[8] = 8;
            header[9] = opaque ? COLOUR_RGB : COLOUR_RGBA;
            WriteChunk(output, "IHDR", header, header.Length);

            using (var compressed = new MemoryStream())
            {
                // The inner using must end before the chunk is written, because disposing zlib
                // flushes its last bytes; leaveOpen keeps the stream usable, as Length throws on a
                // closed one.
                using (var zlib = new ZLibStream(compressed, level, leaveOpen: true))
                {
                    var best = new byte[rowBytes];
                    var trial = new byte[rowBytes];
                    for (var y = 0; y < height; y++)
                    {
                        var row = y * rowBytes;
                        // Filters predict from the unfiltered row above, which is what the decoder
                        // has restored by then; -1 marks the first row.
                        var prior = y == 0 ? -1 : row - rowBytes;
                        var bestFilter = PngFilter.NONE;
                        var bestCost = long.MaxValue;
                        for (var f = PngFilter.NONE; f <= PngFilter.PAETH; f++)
                        {
                            var cost = PngFilter.Apply(f, raw, row, prior, rowBytes, channels, trial);
                            // On a tie the lower filter number stays. A cheaper row swaps the two
                            // buffers, so best holds the winner and trial is free to be
                            // overwritten, without copying.
                            if (cost >= bestCost) continue;
                            bestCost = cost;
                            bestFilter = f;
                            (best, trial) = (trial, best);
                        }
                        zlib.WriteByte(bestFilter);
                        zlib.Write(best, 0, rowBytes);
                    }
                }
                // GetBuffer returns the whole backing array, which may be longer than the data, so
                // the real length goes along.
                WriteChunk(output, "IDAT", compressed.GetBuffer(), (int)compressed.Length);
            }

            WriteChunk(output, "IEND", Array.Empty<byte>(), 0);
            return output.ToArray();
        }

        /// <summary>
        /// Alpha is each fourth byte, from index 3; one value below 255 is enough to keep the
        /// channel.
        /// </summary>
        static bool IsOpaque(byte[] rgba)
        {
            for (var i = 3; i < rgba.Length; i += 4)
                if (rgba[i] != 255) return false;
            return true;
        }

        static byte[] DropAlpha(byte[] rgba)
        {
            var rgb = new byte[rgba.Length / 4 * 3];
            for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3)
            {
                rgb[j] = rgba[i];
                rgb[j + 1] = rgba[i + 1];
                rgb[j + 2] = rgba[i + 2];
            }
            return rgb;
        }

        static void WriteChunk(MemoryStream output, string type, byte[] data, int length)
        {
            var head = new byte[8];
            WriteUInt(head, 0, (uint)length);
            for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
            output.Write(head, 0, 8);
            output.Write(data, 0, length);
            // Runs over the type and then the data, skipping the 4 length bytes in head. The
            // register starts as all ones and is inverted at the end, as PNG's CRC-32 requires.
            var crc = Crc32.Update(0xFFFFFFFFu, head, 4, 4);
            crc = Crc32.Update(crc, data, 0, length) ^ 0xFFFFFFFFu;
            var tail = new byte[4];
            WriteUInt(tail, 0, crc);
            output.Write(tail, 0, 4);
        }

        /// <summary>
        /// Big-endian, the inverse of PngDecoder.ReadUInt: 256 becomes 0, 0, 1, 0.
        /// </summary>
        internal static void WriteUInt(byte[] buffer, int offset, uint value)
        {
            buffer[offset] = (byte)(value >> 24);
            buffer[offset + 1] = (byte)(value >> 16);
            buffer[offset + 2] = (byte)(value >> 8);
            buffer[offset + 3] = (byte)value;
        }
    }
}
