/*
 * Turns the bytes of a PNG into RGBA8 pixels in three stages. The Decode that returns bytes checks
 * the signature, walks the chunks up to IEND and gathers the header, palette, transparency and
 * image data; Inflate unpacks that data into filtered rows; ToRgba undoes the filters and places
 * each sample in the output. Passes gives both later stages the same list of sub-pictures, so the
 * size Inflate allocates matches what ToRgba reads. Data these stages refuse raises PngException,
 * which TryDecode turns into false and a message.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using Platform.Render;

namespace Platform.Media
{
    /// <summary>
    /// Reads PNG into RGBA8: every colour type (grey, RGB, palette, grey + alpha, RGBA), bit
    /// depths 1 to 16 (16-bit samples are rounded to 8 bits), tRNS transparency, Adam7
    /// interlacing. Every chunk's CRC is checked; ancillary chunks other than tRNS are skipped
    /// (gamma and colour profiles are not applied); an unknown critical chunk is refused.
    /// </summary>
    public static class PngDecoder
    {
        /// <summary>Larger pictures are refused rather than allocated (a corrupt header can claim anything).</summary>
        public const long MAX_PIXELS = 1L << 26;

        /// <summary>
        /// Adam7 geometry, indexed by pass: the first column and row of a pass, then its column and
        /// row steps. Index 1, for example, takes columns 4, 12, 20 and so on of rows 0, 8, 16. The
        /// four arrays must stay aligned, and together the passes cover each pixel once.
        /// </summary>
        static readonly int[] PassX = { 0, 4, 0, 2, 0, 1, 0 };
        static readonly int[] PassY = { 0, 0, 4, 0, 2, 0, 1 };
        static readonly int[] PassDx = { 8, 8, 4, 4, 2, 2, 1 };
        static readonly int[] PassDy = { 8, 8, 8, 4, 4, 2, 2 };

        /// <summary>Decodes into <paramref name="into"/>, which takes the picture's size. False, with the reason, for data that is not a readable PNG.</summary>
        public static bool TryDecode(byte[] png, Texture2D into, out string error)
        {
            try
            {
                // Decoding finishes before the texture is touched, so refused data leaves its old
                // picture in place.
                var pixels = Decode(png, out var header);
                into.SetPixels(header.Width, header.Height, pixels);
                error = null;
                return true;
            }
            catch (PngException e)
            {
                error = e.Message;
                return false;
            }
        }

        /// <summary>Decodes into a new texture; throws <see cref="PngException"/> for data that is not a readable PNG.</summary>
        public static Texture2D Decode(byte[] png)
        {
            var pixels = Decode(png, out var header);
            var texture = new Texture2D(header.Width, header.Height, "png");
            texture.SetPixels(header.Width, header.Height, pixels);
            return texture;
        }

        /// <summary>
        /// The size the header claims, read without decoding anything, so that a picture that claims to be
        /// huge can be refused before it is allocated. False when the data does not begin as a PNG.
        /// </summary>
        public static bool TryReadSize(byte[] png, out long width, out long height)
        {
            width = height = 0;
            var at = PngEncoder.Signature.Length;
            // 29 bytes are needed: the signature (8), the chunk's length and type (8) and the IHDR
            // data (13).
            if (png == null || png.Length < at + 8 + 13) return false;
            for (var i = 0; i < at; i++)
                if (png[i] != PngEncoder.Signature[i]) return false;
            if (png[at + 4] != 'I' || png[at + 5] != 'H' || png[at + 6] != 'D' || png[at + 7] != 'R') return false;
            // The sides are long because the header's unsigned 32-bit values can exceed int.
            // MAX_PIXELS is not applied here; the caller compares the size with its own limit.
            width = ReadUInt(png, at + 8);
            height = ReadUInt(png, at + 12);
            return width > 0 && height > 0;
        }

        /// <summary>RGBA bytes, rows top to bottom; throws <see cref="PngException"/>.</summary>
        public static byte[] Decode(byte[] png, out PngHeader header)
        {
            if (png == null || png.Length < PngEncoder.Signature.Length) throw new PngException("not a PNG (too short)");
            for (var i = 0; i < PngEncoder.Signature.Length; i++)
                if (png[i] != PngEncoder.Signature[i]) throw new PngException("not a PNG (bad signature)");

            var haveHeader = false;
            header = default;
            byte[] palette = null;
            byte[] transparency = null;
            // The IDAT chunks hold one zlib stream cut at arbitrary points, so they are joined
            // here and inflated only after the last one.
            var imageData = new MemoryStream();
            var ended = false;
            var pos = PngEncoder.Signature.Length;

            while (!ended)
            {
                // 12 is the size of an empty chunk: length, type and CRC, 4 bytes each.
                if (pos + 12 > png.Length) throw new PngException("file is truncated (no IEND chunk)");
                var length = ReadUInt(png, pos);
                // The sum is done in long, so a huge claimed length cannot wrap round and pass;
                // after this check the cast to int and the reads up to the CRC stay inside the
                // array.
                if (length > int.MaxValue || pos + 12 + (long)length > png.Length) throw new PngException("file is truncated inside a chunk");
                var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
                var data = pos + 8;
                var n = (int)length;
                var stored = ReadUInt(png, data + n);
                // The CRC covers the type and the data but not the length field, hence n + 4 bytes
                // starting at the type.
                if (Crc32.Of(png, pos + 4, n + 4) != stored) throw new PngException("CRC mismatch in chunk " + type);

                if (!haveHeader && type != "IHDR") throw new PngException("first chunk is " + type + ", not IHDR");
                switch (type)
                {
                    case "IHDR":
                        if (haveHeader) throw new PngException("second IHDR chunk");
                        header = ReadHeader(png, data, n);
                        haveHeader = true;
                        break;
                    case "PLTE":
                        // Three bytes per entry, 1 to 256 entries.
                        if (n % 3 != 0 || n == 0 || n > 256 * 3) throw new PngException("PLTE chunk has a bad length " + n);
                        palette = new byte[n];
                        Array.Copy(png, data, palette, 0, n);
                        break;
                    case "tRNS":
                        transparency = new byte[n];
                        Array.Copy(png, data, transparency, 0, n);
                        break;
                    case "IDAT":
                        imageData.Write(png, data, n);
                        break;
                    case "IEND":
                        ended = true;
                        break;
                    default:
                        // Bit 5 of the first letter is clear for chunks a reader must understand.
                        if ((png[pos + 4] & 0x20) == 0) throw new PngException("unsupported critical chunk " + type);
                        break;
                }
                // Steps over the data and its 4-byte CRC to the next chunk's length field.
                pos = data + n + 4;
            }

            // These checks wait for IEND because only then is it known which chunks the file has.
            if (header.ColourType == PngEncoder.COLOUR_PALETTE && palette == null) throw new PngException("palette image without a PLTE chunk");
            if (imageData.Length == 0) throw new PngException("no image data (IDAT)");

            var raw = Inflate(imageData, header);
            return ToRgba(raw, header, palette, transparency);
        }

        static PngHeader ReadHeader(byte[] png, int at, int length)
        {
            if (length != 13) throw new PngException("IHDR chunk has a bad length " + length);
            var width = ReadUInt(png, at);
            var height = ReadUInt(png, at + 4);
            int depth = png[at + 8], colour = png[at + 9];
            // Both sides must fit int, since they are cast at the end; it also keeps the product
            // below from overflowing long.
            if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
                throw new PngException("bad size " + width + " x " + height);
            // Refused before any pixel buffer exists. 8192 x 8192 is exactly the limit and passes;
            // 8192 x 8193 does not.
            if ((long)width * height > MAX_PIXELS)
                throw new PngException("picture too large: " + width + " x " + height);
            // PNG allows only certain depths per colour type: palette indexes stop at 8 bits, and
            // the types with several channels start at 8.
            var depthOk = colour switch
            {
                PngEncoder.COLOUR_GREY => depth == 1 || depth == 2 || depth == 4 || depth == 8 || depth == 16,
                PngEncoder.COLOUR_PALETTE => depth == 1 || depth == 2 || depth == 4 || depth == 8,
                PngEncoder.COLOUR_RGB or PngEncoder.COLOUR_GREY_ALPHA or PngEncoder.COLOUR_RGBA => depth == 8 || depth == 16,
                _ => throw new PngException("unknown colour type " + colour),
            };
            if (!depthOk) throw new PngException("bit depth " + depth + " is not allowed for colour type " + colour);
            if (png[at + 10] != 0) throw new PngException("unknown compression method " + png[at + 10]);
            if (png[at + 11] != 0) throw new PngException("unknown filter method " + png[at + 11]);
            if (png[at + 12] > 1) throw new PngException("unknown interlace method " + png[at + 12]);
            return new PngHeader((int)width, (int)height, depth, colour, png[at + 12] == 1);
        }

        /// <summary>
        /// Lists the sub-pictures in the order their rows are stored: the whole picture when not
        /// interlaced, else up to seven Adam7 passes. Each has its origin, its steps and its own
        /// size.
        /// </summary>
        static IEnumerable<(int x0, int y0, int dx, int dy, int w, int h)> Passes(PngHeader header)
        {
            if (!header.Interlaced)
            {
                yield return (0, 0, 1, 1, header.Width, header.Height);
                yield break;
            }
            for (var p = 0; p < 7; p++)
            {
                // Rounds up, so a partly filled last step still counts. Width 10 in pass 0 gives
                // (10 - 0 + 7) / 8 = 2, columns 0 and 8; width 4 in pass 1 gives 0, since that
                // pass starts at column 4. Empty passes have no bytes in the data, not even filter
                // bytes, and so must be skipped.
                var w = header.Width > PassX[p] ? (header.Width - PassX[p] + PassDx[p] - 1) / PassDx[p] : 0;
                var h = header.Height > PassY[p] ? (header.Height - PassY[p] + PassDy[p] - 1) / PassDy[p] : 0;
                if (w > 0 && h > 0) yield return (PassX[p], PassY[p], PassDx[p], PassDy[p], w, h);
            }
        }

        static byte[] Inflate(MemoryStream imageData, PngHeader header)
        {
            long size = 0;
            // Each row is stored as one filter byte plus its packed samples: a 3 x 2 RGBA picture
            // of depth 8 takes 2 * (1 + 12) = 26 bytes.
            foreach (var pass in Passes(header)) size += (long)pass.h * (1 + header.RowBytes(pass.w));
            if (size > int.MaxValue) throw new PngException("picture too large");
            var raw = new byte[size];
            imageData.Position = 0;
            try
            {
                using var zlib = new ZLibStream(imageData, CompressionMode.Decompress);
                var read = 0;
                // A single Read may return fewer bytes than asked for, so it repeats until the
                // buffer is full; 0 means the stream ended early.
                while (read < raw.Length)
                {
                    var got = zlib.Read(raw, read, raw.Length - read);
                    if (got == 0) throw new PngException("image data is truncated (" + read + " of " + raw.Length + " bytes)");
                    read += got;
                }
            }
            catch (InvalidDataException e)
            {
                throw new PngException("image data is corrupt: " + e.Message);
            }
            return raw;
        }

        /// <summary>
        /// Walks the inflated bytes once, front to back, in the order Inflate sized them. Rows are
        /// unfiltered in place, so raw is changed.
        /// </summary>
        static byte[] ToRgba(byte[] raw, PngHeader header, byte[] palette, byte[] transparency)
        {
            var rgba = new byte[(long)header.Width * header.Height * 4];
            var stride = header.FilterStride;
            var pos = 0;
            var reader = new SampleReader(header, palette, transparency);
            foreach (var (x0, y0, dx, dy, w, h) in Passes(header))
            {
                var rowBytes = header.RowBytes(w);
                // Each pass is filtered as a picture of its own, so its first row has no row
                // above, even when an earlier pass came before it.
                var prior = -1;
                for (var y = 0; y < h; y++)
                {
                    var filter = raw[pos];
                    var row = pos + 1;
                    PngFilter.Unfilter(filter, raw, row, prior, rowBytes, stride);
                    // Maps pass coordinates to the full picture. In pass 1 (x0 = 4, dx = 8) of a
                    // picture 16 wide, x = 1 in y = 1 lands on column 12 of row 8: pixel 140, byte
                    // 560. MAX_PIXELS keeps these offsets within int.
                    var outRow = (y0 + y * dy) * header.Width;
                    for (var x = 0; x < w; x++) reader.Read(raw, row, x, rgba, (outRow + x0 + x * dx) * 4);
                    // The next row is predicted from this one's restored bytes, so rows must be
                    // handled top to bottom.
                    prior = row;
                    pos = row + rowBytes;
                }
            }
            return rgba;
        }

        /// <summary>
        /// Big-endian, as PNG stores its numbers: 0, 0, 1, 0 reads as 256. A first byte of 128 or
        /// more makes the int negative, and the cast to uint restores the value.
        /// </summary>
        internal static uint ReadUInt(byte[] b, int at) =>
            (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
    }
}
