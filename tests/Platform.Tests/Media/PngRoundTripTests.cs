using System;
using Platform.Media;
using Platform.Render;
using Platform.Testing;

namespace Platform.Tests.Media
{
    public class PngRoundTripTests : IDisposable
    {
        readonly TempFolder _folder = new TempFolder();

        public void Dispose() => _folder.Dispose();

        // Rows of noise, of straight ramps and of noisy 2D gradients, so that every filter gets picked; alpha either varied or all opaque.
        static byte[] Picture(int width, int height, bool alpha, int seed)
        {
            var random = new Random(seed);
            var rgba = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var i = (y * width + x) * 4;
                    for (var c = 0; c < 4; c++)
                    {
                        rgba[i + c] = (y % 3) switch
                        {
                            0 => (byte)random.Next(256),
                            1 => (byte)(x * 7 + c * 40),
                            _ => (byte)(x * 5 - y * 5 + c * 60 + random.Next(3)),
                        };
                    }
                    if (!alpha) rgba[i + 3] = 255;
                }
            return rgba;
        }

        public static TheoryData<int, int, bool> Sizes => new TheoryData<int, int, bool>
        {
            { 1, 1, true },
            { 3, 2, false },
            { 17, 5, true },
            { 64, 33, false },
            { 130, 97, true },
        };

        [Theory]
        [MemberData(nameof(Sizes))]
        public void Encoded_pictures_decode_to_the_same_pixels(int width, int height, bool alpha)
        {
            var pixels = Picture(width, height, alpha, width * 31 + height);

            var png = PngEncoder.Encode(width, height, pixels);
            var decoded = PngDecoder.Decode(png, out var header);

            Assert.Equal((width, height, 8), (header.Width, header.Height, header.BitDepth));
            Assert.Equal(alpha ? 6 : 2, header.ColourType);
            Assert.Equal(pixels, decoded);
        }

        [TheoryNeeding("convert")]
        [MemberData(nameof(Sizes))]
        public void Another_tool_reads_our_PNG_as_the_same_pixels(int width, int height, bool alpha)
        {
            var pixels = Picture(width, height, alpha, width + height * 7);
            var texture = new Texture2D(width, height);
            texture.SetPixels(width, height, pixels);
            var path = _folder.File("ours.png");
            Assert.True(PngFile.TrySave(path, texture));

            var theirs = ExternalTool.Run("convert", path, "-depth", "8", "rgba:-");

            Assert.Equal(pixels, theirs);
        }
    }
}
