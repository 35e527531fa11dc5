using System;
using System.IO;

namespace Tracking.Camera
{
    /// <summary>
    /// The width and height a picture file says it has, read from its header alone (PNG, JPEG, BMP,
    /// GIF, WebP, TIFF), so that a picture too large to decode can be refused before it is decoded.
    /// </summary>
    public static class PictureSize
    {
        /// <summary>True with the size when the file starts as one of the formats above and its header gives a size.</summary>
        public static bool TryRead(string path, out int width, out int height)
        {
            width = height = 0;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var head = new byte[32];
            var n = ReadAtMost(file, head, head.Length);
            if (n < 10) return false;
            if (n >= 24 && head[0] == 0x89 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G' && Ascii(head, 12, "IHDR"))
                return Set(BigEndian32(head, 16), BigEndian32(head, 20), out width, out height);
            if (head[0] == 0xFF && head[1] == 0xD8) return Jpeg(file, out width, out height);
            if (head[0] == (byte)'B' && head[1] == (byte)'M' && n >= 26)
            {
                var headerSize = LittleEndian32(head, 14);
                if (headerSize == 12) return Set(LittleEndian16(head, 18), LittleEndian16(head, 20), out width, out height);
                // Height is negative for pictures stored top row first.
                return Set(LittleEndian32(head, 18), Math.Abs((long)LittleEndian32(head, 22)), out width, out height);
            }
            if (Ascii(head, 0, "GIF8")) return Set(LittleEndian16(head, 6), LittleEndian16(head, 8), out width, out height);
            if (n >= 30 && Ascii(head, 0, "RIFF") && Ascii(head, 8, "WEBP")) return WebP(head, out width, out height);
            if (Ascii(head, 0, "II*\0") || Ascii(head, 0, "MM\0*")) return Tiff(file, head[0] == (byte)'I', out width, out height);
            return false;
        }

        /// <summary>
        /// Why the file at <paramref name="path"/> cannot be read as a picture, from its header alone: a folder, no such
        /// file, not a picture of a kind above, or larger than <see cref="PictureLimits"/> allow; null when it can.
        /// </summary>
        public static string? Refusal(string path)
        {
            if (Directory.Exists(path)) return "it is a folder";
            if (!File.Exists(path)) return "there is no such file";
            try
            {
                if (!TryRead(path, out var width, out var height)) return "it is not a picture this program can read";
                return PictureLimits.Problem(width, height);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return e.Message;
            }
        }

        static bool WebP(byte[] h, out int width, out int height)
        {
            width = height = 0;
            if (Ascii(h, 12, "VP8X"))
                return Set((h[24] | h[25] << 8 | h[26] << 16) + 1, (h[27] | h[28] << 8 | h[29] << 16) + 1, out width, out height);
            if (Ascii(h, 12, "VP8L") && h[20] == 0x2F)
            {
                var bits = (uint)LittleEndian32(h, 21);
                return Set((bits & 0x3FFF) + 1, ((bits >> 14) & 0x3FFF) + 1, out width, out height);
            }
            if (Ascii(h, 12, "VP8 ") && h[23] == 0x9D && h[24] == 0x01 && h[25] == 0x2A)
                return Set(LittleEndian16(h, 26) & 0x3FFF, LittleEndian16(h, 28) & 0x3FFF, out width, out height);
            return false;
        }

        // Segment by segment up to the first frame header; the segments before it (EXIF, thumbnails) are skipped, not read.
        static bool Jpeg(FileStream file, out int width, out int height)
        {
            width = height = 0;
            file.Position = 2;
            var buffer = new byte[7];
            while (true)
            {
                var b = file.ReadByte();
                if (b < 0) return false;
                if (b != 0xFF) return false;
                int marker;
                do marker = file.ReadByte(); while (marker == 0xFF);
                if (marker < 0) return false;
                // Markers without a length.
                if (marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) continue;
                if (marker == 0xD9 || marker == 0xDA) return false;
                if (ReadAtMost(file, buffer, 2) < 2) return false;
                var length = buffer[0] << 8 | buffer[1];
                if (length < 2) return false;
                var isFrame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
                if (isFrame)
                {
                    if (ReadAtMost(file, buffer, 5) < 5) return false;
                    return Set(buffer[3] << 8 | buffer[4], buffer[1] << 8 | buffer[2], out width, out height);
                }
                file.Position += length - 2;
            }
        }

        static bool Tiff(FileStream file, bool little, out int width, out int height)
        {
            width = height = 0;
            var b = new byte[12];
            file.Position = 4;
            if (ReadAtMost(file, b, 4) < 4) return false;
            long offset = (uint)Int(b, 0, 4, little);
            if (offset < 8 || offset >= file.Length) return false;
            file.Position = offset;
            if (ReadAtMost(file, b, 2) < 2) return false;
            var entries = Int(b, 0, 2, little);
            long w = -1, h = -1;
            for (var i = 0; i < entries && i < 1000; i++)
            {
                if (ReadAtMost(file, b, 12) < 12) break;
                var tag = Int(b, 0, 2, little);
                var type = Int(b, 2, 2, little);
                // SHORT values sit in the first two bytes of the value field, LONG ones fill it.
                long value = type == 3 ? Int(b, 8, 2, little) : type == 4 ? (uint)Int(b, 8, 4, little) : -1;
                if (tag == 256) w = value;
                else if (tag == 257) h = value;
                if (w >= 0 && h >= 0) return Set(w, h, out width, out height);
            }
            return false;
        }

        static bool Set(long w, long h, out int width, out int height)
        {
            width = (int)Math.Min(w, int.MaxValue);
            height = (int)Math.Min(h, int.MaxValue);
            return w > 0 && h > 0;
        }

        static int ReadAtMost(FileStream s, byte[] into, int count)
        {
            var total = 0;
            while (total < count)
            {
                var n = s.Read(into, total, count - total);
                if (n <= 0) break;
                total += n;
            }
            return total;
        }

        static bool Ascii(byte[] b, int at, string text)
        {
            if (at + text.Length > b.Length) return false;
            for (var i = 0; i < text.Length; i++)
                if (b[at + i] != (byte)text[i]) return false;
            return true;
        }

        static int Int(byte[] b, int at, int size, bool little)
        {
            var v = 0;
            for (var i = 0; i < size; i++) v |= b[at + (little ? i : size - 1 - i)] << (8 * i);
            return v;
        }

        static uint BigEndian32(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
        static int LittleEndian32(byte[] b, int at) => b[at] | b[at + 1] << 8 | b[at + 2] << 16 | b[at + 3] << 24;
        static int LittleEndian16(byte[] b, int at) => b[at] | b[at + 1] << 8;
    }
}
