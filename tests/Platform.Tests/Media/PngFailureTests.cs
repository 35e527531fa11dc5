using System;
using System.IO;
using System.IO.Compression;
using Platform.Hosting;
using Platform.Media;
using Platform.Render;
using Platform.Testing;

namespace Platform.Tests.Media
{
    public class PngFailureTests : IDisposable
    {
        readonly TempFolder _folder = new TempFolder();
        readonly EngineLog _log = new EngineLog();

        public void Dispose() => _folder.Dispose();

        static byte[] Good()
        {
            var pixels = new byte[4 * 3 * 4];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 5);
            return PngEncoder.Encode(4, 3, pixels);
        }

        // Replaces the IDAT payload and fixes its CRC, so only the zlib data is wrong.
        static byte[] WithIdat(byte[] png, byte[] payload)
        {
            var at = PngFixtureTests.IndexOf(png, "IDAT") - 4;
            var oldLength = (int)PngDecoder.ReadUInt(png, at);
            using var result = new MemoryStream();
            result.Write(png, 0, at);
            var chunk = new byte[12 + payload.Length];
            chunk[0] = (byte)(payload.Length >> 24);
            chunk[1] = (byte)(payload.Length >> 16);
            chunk[2] = (byte)(payload.Length >> 8);
            chunk[3] = (byte)payload.Length;
            "IDAT"u8.ToArray().CopyTo(chunk, 4);
            payload.CopyTo(chunk, 8);
            var crc = PngFixtureTests.Crc(chunk, 4, 4 + payload.Length);
            for (var k = 0; k < 4; k++) chunk[8 + payload.Length + k] = (byte)(crc >> (24 - 8 * k));
            result.Write(chunk);
            result.Write(png, at + 12 + oldLength, png.Length - at - 12 - oldLength);
            return result.ToArray();
        }

        static byte[] Zlib(byte[] raw)
        {
            using var m = new MemoryStream();
            using (var z = new ZLibStream(m, CompressionLevel.Optimal, true)) z.Write(raw);
            return m.ToArray();
        }

        public static TheoryData<string, string> Damages => new TheoryData<string, string>
        {
            { "empty", "too short" },
            { "text", "signature" },
            { "flipped bit in the pixels", "CRC mismatch in chunk IDAT" },
            { "cut in half", "truncated" },
            { "no IEND", "truncated" },
            { "garbage zlib", "corrupt" },
            { "too little image data", "truncated" },
            { "unknown row filter", "filter" },
            { "interlace method 2", "interlace" },
        };

        static byte[] Damage(string how)
        {
            var png = Good();
            switch (how)
            {
                case "empty": return Array.Empty<byte>();
                case "text": return "this is not a picture at all"u8.ToArray();
                case "flipped bit in the pixels":
                    png[PngFixtureTests.IndexOf(png, "IDAT") + 6] ^= 0x10;
                    return png;
                case "cut in half": return png.AsSpan(0, png.Length / 2).ToArray();
                case "no IEND": return png.AsSpan(0, png.Length - 12).ToArray();
                case "garbage zlib": return WithIdat(png, new byte[] { 0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0x00, 0x13 });
                case "too little image data": return WithIdat(png, Zlib(new byte[5]));
                case "unknown row filter":
                    var rows = new byte[3 * (1 + 16)];
                    rows[0] = 9;
                    return WithIdat(png, Zlib(rows));
                case "interlace method 2":
                    var header = PngFixtureTests.IndexOf(png, "IHDR");
                    png[header + 4 + 12] = 2;
                    var crc = PngFixtureTests.Crc(png, header, 17);
                    for (var k = 0; k < 4; k++) png[header + 17 + k] = (byte)(crc >> (24 - 8 * k));
                    return png;
                default: throw new ArgumentException(how);
            }
        }

        [Theory]
        [MemberData(nameof(Damages))]
        public void A_damaged_file_fails_with_the_reason_in_one_log_line(string how, string reason)
        {
            var path = _folder.File("damaged.png");
            File.WriteAllBytes(path, Damage(how));
            var texture = new Texture2D(2, 2);

            Assert.False(PngFile.TryLoad(path, texture, _log));

            var line = Assert.Single(_log.Entries);
            Assert.Equal(LogKind.Error, line.Kind);
            Assert.Contains(path, line.Text);
            Assert.Contains(reason, line.Text);
            Assert.Equal((2, 2), (texture.Width, texture.Height));
        }

        [Fact]
        public void A_missing_file_fails_with_a_log_line()
        {
            var path = _folder.File("nowhere.png");

            Assert.Null(PngFile.Load(path, _log));

            var line = Assert.Single(_log.Entries);
            Assert.Contains("cannot read " + path, line.Text);
        }

        [Fact]
        public void The_undamaged_base_file_loads()
        {
            var path = _folder.File("good.png");
            File.WriteAllBytes(path, Good());
            var texture = PngFile.Load(path, _log);
            Assert.Equal((4, 3), (texture.Width, texture.Height));
            Assert.Empty(_log.Entries);
        }

        [Fact]
        public void Writing_into_a_folder_that_cannot_exist_fails_with_a_log_line()
        {
            var blocker = _folder.File("file");
            File.WriteAllText(blocker, "");
            var path = Path.Combine(blocker, "shot.png");

            Assert.False(PngFile.TrySave(path, new Texture2D(2, 2), _log));

            Assert.Contains("cannot write " + path, Assert.Single(_log.Entries).Text);
        }
    }
}
