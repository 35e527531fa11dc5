using System.IO;
using Tracking.Detection;
using Tracking.Evaluation;
using OpenCvSharp;

namespace Tracking.Tests.Detection
{
    public sealed class GreyPhotoTests
    {
        // Blue, green, red in OpenCV's order; the grey is the plain mean, rounded down, not a weighted luma.
        [Theory]
        [InlineData(0, 0, 0, 0)]
        [InlineData(255, 255, 255, 255)]
        [InlineData(10, 20, 40, 23)]
        [InlineData(1, 1, 2, 1)]
        [InlineData(255, 0, 0, 85)]
        [InlineData(0, 0, 255, 85)]
        public void GreyIsTheMeanOfTheChannels(byte b, byte g, byte r, byte grey)
        {
            using var bgr = new Mat(3, 5, MatType.CV_8UC3, new Scalar(7, 7, 7));
            bgr.Set(1, 3, new Vec3b(b, g, r));
            var image = GreyPhoto.FromBgr(bgr, new Tracking.Imaging.GreyImage());
            Assert.Equal(5, image.Width);
            Assert.Equal(3, image.Height);
            Assert.Equal(grey, image[3, 1]);
            Assert.Equal(7, image[0, 0]);
            Assert.Equal(7, image[4, 2]);
        }

        [Fact]
        public void FramedPortraitIsCentredOnGrey()
        {
            var frame = GreyPhoto.LoadFramed(Path.Combine(LandmarkDataset.FindTestFolder(), "Tom_Cruise_avp_2014_4.jpg"), 640, 480);
            Assert.Equal(640, frame.Width);
            Assert.Equal(480, frame.Height);
            // The 565 x 800 portrait becomes 339 x 480 at x 150-489: grey bars either side.
            Assert.Equal(128, frame[0, 0]);
            Assert.Equal(128, frame[149, 479]);
            Assert.Equal(128, frame[490, 240]);
            Assert.Equal(128, frame[639, 479]);
            var differs = 0;
            for (var x = 150; x < 490; x++) if (frame[x, 240] != 128) differs++;
            Assert.True(differs > 300);
        }

        [Fact]
        public void MissingPhotoIsAFileNotFound()
        {
            Assert.Throws<FileNotFoundException>(() => GreyPhoto.Load(Path.Combine(Path.GetTempPath(), "no-such-photo.jpg")));
        }
    }
}
