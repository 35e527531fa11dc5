using System;
using System.IO;
using System.IO.Compression;

namespace Desktop.Tests
{
    /// <summary>Decodes the PNG files the window writes: 8-bit RGB or RGBA, not interlaced.</summary>
    internal sealed class PngImage
    {
        public int Width { get; private set; }
        public int Height { get; private set; }

        /// <summary>RGBA bytes, top row first.</summary>
        public byte[] Pixels { get; private set; }

        public (byte R, byte G, byte B, byte A) this[int x, int y]
        {
            get
            {
                var i = (y * Width + x) * 4;
                return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
            }
        }

        /// <summary>The mean colour of the square of side 2r+1 around (x, y).</summary>
        public (double R, double G, double B) Mean(int x, int y, int r)
        {
            double sr = 0, sg = 0, sb = 0;
            var n = 0;
            for (var yy = Math.Max(0, y - r); yy <= Math.Min(Height - 1, y + r); yy++)
                for (var xx = Math.Max(0, x - r); xx <= Math.Min(Width - 1, x + r); xx++)
                {
                    var p = this[xx, yy];
                    sr += p.R; sg += p.G; sb += p.B;
                    n++;
                }
            return (sr / n, sg / n, sb / n);
        }

        static readonly byte[] SIGNATURE = { 137, 80, 78, 71, 13, 10, 26, 10 };

        public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

        public static PngImage Decode(byte[] file)
        {
            for (var i = 0; i < SIGNATURE.Length; i++)
                if (file.Length <= i || file[i] != SIGNATURE[i]) throw new InvalidDataException("not a PNG file");
            int width = 0, height = 0, channels = 0;
            var idat = new MemoryStream();
            var at = 8;
            while (at + 8 <= file.Length)
            {
                var length = (int)U32(file, at);
                var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
                var data = at + 8;
                if (type == "IHDR")
                {
                    width = (int)U32(file, data);
                    height = (int)U32(file, data + 4);
                    var depth = file[data + 8];
                    var colorType = file[data + 9];
                    var interlace = file[data + 12];
                    if (depth != 8 || interlace != 0) throw new InvalidDataException("unsupported PNG layout");
                    channels = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("unsupported PNG colour type " + colorType) };
                }
                else if (type == "IDAT") idat.Write(file, data, length);
                else if (type == "IEND") break;
                at = data + length + 4;
            }
            if (width == 0 || height == 0) throw new InvalidDataException("PNG without a header");

            idat.Position = 0;
            var stride = width * channels;
            var raw = new byte[(stride + 1) * height];
            using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            {
                var read = 0;
                while (read < raw.Length)
                {
                    var n = z.Read(raw, read, raw.Length - read);
                    if (n == 0) throw new InvalidDataException("PNG data cut short");
                    read += n;
                }
            }

            var pixels = new byte[width * height * 4];
            var previous = new byte[stride];
            var current = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                var filter = raw[y * (stride + 1)];
                Array.Copy(raw, y * (stride + 1) + 1, current, 0, stride);
                for (var i = 0; i < stride; i++)
                {
                    int a = i >= channels ? current[i - channels] : 0;
                    int b = previous[i];
                    int c = i >= channels ? previous[i - channels] : 0;
                    current[i] = filter switch
                    {
                        0 => current[i],
                        1 => (byte)(current[i] + a),
                        2 => (byte)(current[i] + b),
                        3 => (byte)(current[i] + ((a + b) >> 1)),
                        4 => (byte)(current[i] + Paeth(a, b, c)),
                        _ => throw new InvalidDataException("bad PNG filter " + filter),
                    };
                }
                for (var x = 0; x < width; x++)
                {
                    var o = (y * width + x) * 4;
                    pixels[o] = current[x * channels];
                    pixels[o + 1] = current[x * channels + 1];
                    pixels[o + 2] = current[x * channels + 2];
                    pixels[o + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
                }
                (previous, current) = (current, previous);
            }
            return new PngImage { Width = width, Height = height, Pixels = pixels };
        }

        static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            var pa = Math.Abs(p - a);
            var pb = Math.Abs(p - b);
            var pc = Math.Abs(p - c);
            if (pa <= pb && pa <= pc) return a;
            return pb <= pc ? b : c;
        }

        static uint U32(byte[] d, int i) => (uint)(d[i] << 24 | d[i + 1] << 16 | d[i + 2] << 8 | d[i + 3]);
    }
}
