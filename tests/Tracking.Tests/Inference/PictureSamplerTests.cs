using System;
using System.Numerics;
using Tracking.Inference;
using Xunit;

namespace Tracking.Tests.Inference
{
    /// <summary>The model input sampler against plain bilinear sampling written out pixel by pixel.</summary>
    public class PictureSamplerTests
    {
        const int W = 97, H = 61;

        static byte[] Picture()
        {
            var rgba = new byte[W * H * 4];
            new Random(7).NextBytes(rgba);
            return rgba;
        }

        // Bilinear at a picture point (pixel centres at whole numbers), nearest edge pixel beyond the picture.
        static float At(byte[] rgba, float x, float y, int channel)
        {
            x = Math.Clamp(x, 0, W - 1);
            y = Math.Clamp(y, 0, H - 1);
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            int x1 = Math.Min(x0 + 1, W - 1), y1 = Math.Min(y0 + 1, H - 1);
            float fx = x - x0, fy = y - y0;
            float V(int px, int py) => rgba[(py * W + px) * 4 + channel];
            return V(x0, y0) * (1 - fx) * (1 - fy) + V(x1, y0) * fx * (1 - fy) + V(x0, y1) * (1 - fx) * fy + V(x1, y1) * fx * fy;
        }

        public static TheoryData<string, float, float, float, float, float, bool> Maps => new TheoryData<string, float, float, float, float, float, bool>
        {
            // what, origin x, origin y, pixel step, turn (degrees), low, outside filled
            { "upright, inside", 10, 5, 0.5f, 0, 0, false },
            { "turned, partly outside, edge pixels", 40, -20, 0.9f, 30, 0, false },
            { "turned the other way, past the right edge", 70, 10, 0.7f, -75, 0, false },
            { "the whole picture fitted in, padded", 0, -18, 97f / 32, 0, -1, true },
            { "scaled up, over the last row and column", W - 6, H - 6, 0.25f, 0, -1, true },
            { "turned, outside filled", 50, -10, 1.3f, 45, -1, true },
        };

        [Theory]
        [MemberData(nameof(Maps))]
        public void EverySampleIsTheBilinearValueAtItsPlace(string what, float ox, float oy, float step, float degrees, float low, bool filled)
        {
            const int SIDE = 32;
            var rgba = Picture();
            var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
            var stepX = new Vector2(cos, sin) * step;
            var stepY = new Vector2(-sin, cos) * step;
            var origin = new Vector2(ox, oy);
            var input = new float[3 * SIDE * SIDE];
            float? outside = filled ? -1f : null;

            PictureSampler.Sample(rgba, W, H, origin, stepX, stepY, input, SIDE, SIDE, low, 1f, outside);

            var scale = (1f - low) / 255f;
            for (var j = 0; j < SIDE; j++)
                for (var i = 0; i < SIDE; i++)
                {
                    var p = origin + (i + 0.5f) * stepX + (j + 0.5f) * stepY - new Vector2(0.5f);
                    var off = p.X < -0.5f || p.Y < -0.5f || p.X > W - 0.5f || p.Y > H - 0.5f;
                    for (var c = 0; c < 3; c++)
                    {
                        var expected = filled && off ? -1f : low + At(rgba, p.X, p.Y, c) * scale;
                        var got = input[c * SIDE * SIDE + j * SIDE + i];
                        Assert.True(MathF.Abs(got - expected) < 1e-4f, what + ": input (" + i + ", " + j + ") channel " + c + " is " + got + ", bilinear at " + p + " is " + expected);
                    }
                }
        }
    }
}
