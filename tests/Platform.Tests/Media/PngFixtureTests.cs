using System;
using System.IO;
using System.Text;
using Platform.Media;
using Platform.Testing;

namespace Platform.Tests.Media
{
    /// <summary>PNGs written by ImageMagick in each colour type and depth, read back and compared with ImageMagick's own reading.</summary>
    public class PngFixtureTests : IDisposable
    {
        const int W = 23, H = 17;

        readonly TempFolder _folder = new TempFolder();

        public void Dispose() => _folder.Dispose();

        // A PAM source picture of W x H: "rgba", "rgb", "grey", "greyalpha" or "few" (four colours, one of them transparent).
        // The others are noisy gradients, on which the writer's adaptive filtering uses every filter.
        string Source(string kind, bool sixteen)
        {
            var (tuple, channels) = kind switch
            {
                "rgba" or "few" => ("RGB_ALPHA", 4),
                "rgb" => ("RGB", 3),
                "grey" => ("GRAYSCALE", 1),
                _ => ("GRAYSCALE_ALPHA", 2),
            };
            var max = sixteen ? 65535 : 255;
            var random = new Random(kind.Length * 17 + (sixteen ? 1 : 0));
            var few = new[] { new[] { 255, 0, 0, 255 }, new[] { 0, 128, 255, 255 }, new[] { 30, 30, 30, 0 }, new[] { 250, 250, 250, 255 } };
            var body = new MemoryStream();
            for (var p = 0; p < W * H; p++)
            {
                int x = p % W, y = p / W;
                var colour = few[random.Next(4)];
                for (var c = 0; c < channels; c++)
                {
                    int v;
                    if (kind == "few") v = colour[c] * (sixteen ? 257 : 1);
                    else if (kind == "grey" && !sixteen) v = 17 * random.Next(16); // representable at 4 bits too
                    else
                    {
                        v = (x * 9 - y * 9 + 200 + c * 60 + random.Next(3)) % 256;
                        if (sixteen) v = v * 256 + random.Next(256);
                    }
                    if (sixteen) body.WriteByte((byte)(v >> 8));
                    body.WriteByte((byte)v);
                }
            }
            var path = _folder.File(kind + (sixteen ? "16" : "8") + ".pam");
            var header = Encoding.ASCII.GetBytes($"P7\nWIDTH {W}\nHEIGHT {H}\nDEPTH {channels}\nMAXVAL {max}\nTUPLTYPE {tuple}\nENDHDR\n");
            using (var f = File.Create(path))
            {
                f.Write(header);
                body.Position = 0;
                body.CopyTo(f);
            }
            return path;
        }

        public static TheoryData<string, bool, string, int, int, bool> Cases => new TheoryData<string, bool, string, int, int, bool>
        {
            // source kind, 16-bit source, convert options, expected colour type, bit depth, interlaced
            { "grey", false, "-define png:color-type=0", 0, 8, false },
            { "grey", false, "-define png:color-type=0 -define png:bit-depth=4", 0, 4, false },
            { "grey", true, "-define png:color-type=0 -define png:bit-depth=16", 0, 16, false },
            { "rgb", false, "-define png:color-type=2", 2, 8, false },
            { "rgb", true, "-define png:color-type=2 -define png:bit-depth=16", 2, 16, false },
            { "few", false, "-alpha off -define png:color-type=3 -define png:bit-depth=4", 3, 4, false },
            { "few", false, "PNG8:", 3, 8, false },
            { "greyalpha", false, "-define png:color-type=4", 4, 8, false },
            { "rgba", false, "-define png:color-type=6", 6, 8, false },
            { "rgba", true, "-define png:color-type=6 -define png:bit-depth=16", 6, 16, false },
            { "rgba", false, "-define png:color-type=6 -interlace PNG", 6, 8, true },
            { "few", false, "-interlace PNG PNG8:", 3, 8, true },
        };

        [TheoryNeeding("convert")]
        [MemberData(nameof(Cases))]
        public void Decodes_like_ImageMagick(string kind, bool sixteen, string options, int colourType, int bitDepth, bool interlaced)
        {
            var source = Source(kind, sixteen);
            var png = _folder.File("fixture.png");
            var args = new System.Collections.Generic.List<string> { source };
            var prefix = "";
            foreach (var o in options.Split(' '))
            {
                if (o.EndsWith(":")) prefix = o;
                else args.Add(o);
            }
            if (sixteen) args.AddRange(new[] { "-depth", "16" });
            args.Add(prefix + png);
            ExternalTool.Run("convert", args.ToArray());
            var expected = sixteen ? Rounded16(ExternalTool.Run("convert", png, "-depth", "16", "-endian", "MSB", "rgba:-")) : ExternalTool.Run("convert", png, "-depth", "8", "rgba:-");

            var pixels = PngDecoder.Decode(File.ReadAllBytes(png), out var header);

            // The fixture must really be of the kind this case is about.
            Assert.Equal((colourType, bitDepth, interlaced), (header.ColourType, header.BitDepth, header.Interlaced));
            Assert.Equal((W, H), (header.Width, header.Height));
            Assert.Equal(expected, pixels);
            // The palette cases with alpha must carry it through tRNS.
            if (kind == "few" && !options.Contains("-alpha off")) Assert.Contains(Alphas(pixels), a => a == 0);
        }

        // ImageMagick's own 8-bit output truncates; the decoder rounds 16-bit samples to the nearest 8-bit value.
        static byte[] Rounded16(byte[] bigEndian16)
        {
            var result = new byte[bigEndian16.Length / 2];
            for (var i = 0; i < result.Length; i++)
                result[i] = (byte)Math.Round((bigEndian16[2 * i] << 8 | bigEndian16[2 * i + 1]) / 257.0, MidpointRounding.AwayFromZero);
            return result;
        }

        static System.Collections.Generic.IEnumerable<byte> Alphas(byte[] rgba)
        {
            for (var i = 3; i < rgba.Length; i += 4) yield return rgba[i];
        }

        [FactNeeding("convert")]
        public void A_grey_picture_with_a_transparent_grey_level_reads_that_level_as_clear()
        {
            var source = Source("grey", false);
            var png = _folder.File("keyed.png");
            ExternalTool.Run("convert", source, "-define", "png:color-type=0", png);
            var bytes = File.ReadAllBytes(png);
            var plain = PngDecoder.Decode(bytes, out _);
            var key = plain[0];

            var keyed = PngDecoder.Decode(WithChunkBeforeIdat(bytes, "tRNS", new byte[] { 0, key }), out _);

            for (var i = 0; i < plain.Length; i += 4)
                Assert.Equal(plain[i] == key ? 0 : 255, keyed[i + 3]);
        }

        static byte[] WithChunkBeforeIdat(byte[] png, string type, byte[] data)
        {
            var idat = IndexOf(png, "IDAT") - 4;
            var chunk = new byte[12 + data.Length];
            chunk[3] = (byte)data.Length;
            Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
            data.CopyTo(chunk, 8);
            var crc = Crc(chunk, 4, 4 + data.Length);
            chunk[8 + data.Length] = (byte)(crc >> 24);
            chunk[9 + data.Length] = (byte)(crc >> 16);
            chunk[10 + data.Length] = (byte)(crc >> 8);
            chunk[11 + data.Length] = (byte)crc;
            var result = new byte[png.Length + chunk.Length];
            Array.Copy(png, result, idat);
            chunk.CopyTo(result, idat);
            Array.Copy(png, idat, result, idat + chunk.Length, png.Length - idat);
            return result;
        }

        internal static int IndexOf(byte[] data, string text)
        {
            var t = Encoding.ASCII.GetBytes(text);
            for (var i = 0; i + t.Length <= data.Length; i++)
                if (data.AsSpan(i, t.Length).SequenceEqual(t)) return i;
            return -1;
        }

        // Plain bitwise CRC-32, independent of the one under test.
        internal static uint Crc(byte[] data, int offset, int count)
        {
            var c = 0xFFFFFFFFu;
            for (var i = offset; i < offset + count; i++)
            {
                c ^= data[i];
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            return c ^ 0xFFFFFFFFu;
        }
    }
}
