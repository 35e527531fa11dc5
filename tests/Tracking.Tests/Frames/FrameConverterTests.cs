using System;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Tracking.Frames;
using Xunit;

namespace Tracking.Tests.Frames
{
    /// <summary>The camera picture's conversion against the same conversion written out pixel by pixel.</summary>
    public class FrameConverterTests
    {
        [Theory]
        [InlineData(640, 7, true)]
        [InlineData(640, 7, false)]
        [InlineData(37, 5, true)]
        [InlineData(37, 5, false)]
        [InlineData(5, 1, true)]
        [InlineData(4, 2, false)]
        [InlineData(3, 3, true)]
        [InlineData(1, 4, true)]
        public void EveryPixelIsItsBgrPixelAsRgbaWithTheMeanAsGrey(int width, int height, bool mirror)
        {
            var bytes = new byte[width * height * 3];
            new Random(width * 31 + height).NextBytes(bytes);
            // The brightest pixel there is, where a sum of three bytes is largest.
            bytes[0] = bytes[1] = bytes[2] = 255;
            using var bgr = new Mat(height, width, MatType.CV_8UC3);
            Marshal.Copy(bytes, 0, bgr.Data, bytes.Length);
            var frame = new CameraFrame();

            FrameConverter.Convert(bgr, frame, mirror);

            long r = 0, g = 0, b = 0, samples = 0;
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var from = (y * width + (mirror ? width - 1 - x : x)) * 3;
                    var o = (y * width + x) * 4;
                    Assert.Equal(bytes[from + 2], frame.Rgba[o]);
                    Assert.Equal(bytes[from + 1], frame.Rgba[o + 1]);
                    Assert.Equal(bytes[from], frame.Rgba[o + 2]);
                    Assert.Equal(255, frame.Rgba[o + 3]);
                    Assert.Equal((bytes[from] + bytes[from + 1] + bytes[from + 2]) / 3, frame.Grey.Pixels[y * width + x]);
                    if (y % 4 != 0 || x % 4 != 0) continue;
                    r += bytes[from + 2];
                    g += bytes[from + 1];
                    b += bytes[from];
                    samples++;
                }
            Assert.Equal((float)r / samples, frame.MeanRed);
            Assert.Equal((float)g / samples, frame.MeanGreen);
            Assert.Equal((float)b / samples, frame.MeanBlue);
        }

        [Fact]
        public void GreyIsTheMeanRoundedDownForEverySum()
        {
            // Every sum of three bytes, as pixels (v, 0, 0), (255, v, 0) and (255, 255, v).
            const int W = 3 * 256;
            using var bgr = new Mat(1, W, MatType.CV_8UC3);
            var bytes = new byte[W * 3];
            for (var v = 0; v < 256; v++)
            {
                bytes[v * 3 + 2] = (byte)v;
                bytes[(256 + v) * 3 + 2] = 255;
                bytes[(256 + v) * 3 + 1] = (byte)v;
                bytes[(512 + v) * 3 + 2] = 255;
                bytes[(512 + v) * 3 + 1] = 255;
                bytes[(512 + v) * 3] = (byte)v;
            }
            Marshal.Copy(bytes, 0, bgr.Data, bytes.Length);
            var frame = new CameraFrame();

            FrameConverter.Convert(bgr, frame, mirror: false);

            for (var x = 0; x < W; x++)
                Assert.Equal((bytes[x * 3] + bytes[x * 3 + 1] + bytes[x * 3 + 2]) / 3, frame.Grey.Pixels[x]);
        }
    }
}
