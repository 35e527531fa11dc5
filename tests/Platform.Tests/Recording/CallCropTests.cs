using System.Numerics;
using Platform.Hosting;
using Platform.Recording;

namespace Platform.Tests.Recording
{
    /// <summary>What of the camera picture a virtual camera's frame shows.</summary>
    public class CallCropTests
    {
        [Theory]
        // A portrait window in a wide frame: a band of the full width, about the face, kept inside.
        [InlineData(540, 960, 1280, 720, 270f, 300f, 0f, 148.1f, 540f, 303.75f)]
        [InlineData(540, 960, 1280, 720, 270f, 40f, 0f, 0f, 540f, 303.75f)]
        [InlineData(540, 960, 1280, 720, 270f, 950f, 0f, 656.25f, 540f, 303.75f)]
        // A wide window in a frame of its own shape: all of it, wherever the face is.
        [InlineData(1280, 720, 1280, 720, 100f, 100f, 0f, 0f, 1280f, 720f)]
        // A 4:3 picture in a wide frame, the face to the right.
        [InlineData(640, 480, 1280, 720, 600f, 240f, 0f, 60f, 640f, 360f)]
        // A wide picture in a portrait frame: a column about the face.
        [InlineData(1280, 720, 720, 1280, 1000f, 360f, 797.5f, 0f, 405f, 720f)]
        public void The_crop_has_the_frames_shape_is_as_large_as_fits_and_centres_on_the_face_inside_the_picture(
            int sw, int sh, int w, int h, float fx, float fy, float x, float y, float cw, float ch)
        {
            var crop = CallCrop.For(sw, sh, w, h, new Vector2(fx, fy));
            Assert.Equal(x, crop.X, 1);
            Assert.Equal(y, crop.Y, 1);
            Assert.Equal(cw, crop.Width, 1);
            Assert.Equal(ch, crop.Height, 1);
        }

        [Fact]
        public void Without_a_face_the_crop_is_the_middle_and_it_follows_a_face_smoothly_not_in_jumps()
        {
            using var driver = new HeadlessDriver();
            var feed = VirtualCameraFeed.Of(driver.Engine);
            Vector2? face = null;
            feed.Focus = () => face;
            Assert.Equal(328.1f, feed.CropFor(540, 960, 0.016f).Y, 1);

            face = new Vector2(270, 200);
            var first = feed.CropFor(540, 960, 0.016f).Y;
            Assert.True(first < 328f && first > 200f, "the crop jumped or stood still: " + first);
            for (var i = 0; i < 120; i++) feed.CropFor(540, 960, 0.016f);
            Assert.Equal(200f - 303.75f / 2, feed.CropFor(540, 960, 0.016f).Y, 0);
        }

        [Theory]
        [InlineData("1280x720", 1280, 720)]
        [InlineData(" 640 X 360 ", 640, 360)]
        [InlineData("1281x721", 1280, 720)]
        public void A_size_setting_reads_as_an_even_width_and_height(string text, int w, int h) =>
            Assert.Equal((w, h), VirtualCameraFeed.ParseSize(text));

        [Theory]
        [InlineData("")]
        [InlineData("1280")]
        [InlineData("1280x")]
        [InlineData("8x8")]
        [InlineData("99999x720")]
        public void A_size_setting_that_is_no_size_reads_as_none(string text) => Assert.Null(VirtualCameraFeed.ParseSize(text));
    }
}
