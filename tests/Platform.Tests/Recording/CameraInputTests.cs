using System;
using Platform.Hosting;
using Platform.Media;
using Platform.Recording;
using Platform.Render;
using Platform.Testing;

namespace Platform.Tests.Recording
{
    public sealed class CameraInputTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly FrameFeed _feed;
        readonly ManualClock _clock = new ManualClock();
        readonly FakeHevcEncoderFactory _encoders = new FakeHevcEncoderFactory();

        public CameraInputTests()
        {
            _feed = FrameFeed.Of(_driver.Engine);
        }

        public void Dispose() => _driver.Dispose();

        FakeVideoEncoder Encoder(int width, int height) =>
            (FakeVideoEncoder)_encoders.Create(new EncoderSettings(width, height, 60, 0, 0, 5909760, 3), null);

        static TextureFrameSource Picture(int width, int height, Func<int, int, Color> pixel)
        {
            var texture = new Texture2D(width, height);
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                    texture.SetPixel(x, y, pixel(x, y));
            return new TextureFrameSource(texture);
        }

        [Fact]
        public void Each_pushed_frame_drawn_at_once_reaches_the_encoder_with_the_clock_reading_of_its_arrival()
        {
            var encoder = Encoder(4, 2);
            using var input = new CameraInput(encoder, _clock, null, _feed);
            var frame = Picture(4, 2, (x, y) => new Color(x / 4f, y / 2f, 0.5f, 1f));
            for (var i = 1; i <= 3; i++)
            {
                _clock.Timestamp = i * 16_000_000L;
                _feed.Push(frame);
            }
            Assert.Equal(new[] { 16_000_000L, 32_000_000L, 48_000_000L }, encoder.FrameTimestamps);
            Assert.Equal(frame.Frame.Pixels, encoder.LastFrame);
            Assert.Equal(3, input.FramesCommitted);
        }

        [Fact]
        public void A_frame_handed_over_late_is_stamped_with_the_time_it_was_drawn()
        {
            var encoder = Encoder(2, 2);
            using var input = new CameraInput(encoder, _clock, null, _feed);
            var pixels = new byte[2 * 2 * 4];
            _clock.Timestamp = 20_000_000L;
            // Read back a frame after it was drawn; one whose frame began before the clock started keeps that
            // time (the video's grid takes the first frame's place in its slot from it).
            _feed.Push(new FramePixels(pixels, 2, 2, bottomRowFirst: true, ageNanos: 16_000_000L));
            _feed.Push(new FramePixels(pixels, 2, 2, bottomRowFirst: true, ageNanos: 30_000_000L));
            Assert.Equal(new[] { 4_000_000L, -10_000_000L }, encoder.FrameTimestamps);
        }

        [Theory]
        [InlineData(2, 2)]
        [InlineData(4, 2)]
        public void A_frame_read_back_bottom_row_first_reaches_the_encoder_and_the_first_frame_upright_and_opaque(int width, int height)
        {
            var encoder = Encoder(2, 2);
            using var input = new CameraInput(encoder, _clock, null, _feed);
            // The top row red, the bottom row blue, alpha 0, stored bottom row first as GL reads it.
            var gl = new byte[width * height * 4];
            for (var x = 0; x < width; x++)
            {
                gl[x * 4 + 2] = 255;
                gl[(width + x) * 4] = 255;
            }
            _feed.Push(new FramePixels(gl, width, height, bottomRowFirst: true));
            foreach (var picture in new[] { encoder.LastFrame, input.FirstFrame.Pixels })
            {
                Assert.Equal(new Color(1f, 0f, 0f, 1f), Pixel(picture, 2, 0, 0));
                Assert.Equal(new Color(1f, 0f, 0f, 1f), Pixel(picture, 2, 1, 0));
                Assert.Equal(new Color(0f, 0f, 1f, 1f), Pixel(picture, 2, 0, 1));
                Assert.Equal(new Color(0f, 0f, 1f, 1f), Pixel(picture, 2, 1, 1));
            }
        }

        [Theory]
        [InlineData(0, 6)]
        [InlineData(1, 3)]
        [InlineData(2, 2)]
        public void Frame_skip_leaves_out_that_many_frames_between_recorded_ones(int skip, int recorded)
        {
            var encoder = Encoder(2, 2);
            using var input = new CameraInput(encoder, _clock, null, _feed) { FrameSkip = skip };
            var frame = Picture(2, 2, (x, y) => Color.White);
            for (var i = 0; i < 6; i++) _feed.Push(frame);
            Assert.Equal(recorded, encoder.FrameTimestamps.Count);
        }

        [Fact]
        public void Disposed_it_stops_taking_frames_and_the_host_stops_reading_them()
        {
            var encoder = Encoder(2, 2);
            var input = new CameraInput(encoder, _clock, null, _feed);
            Assert.True(_feed.Wanted);
            var frame = Picture(2, 2, (x, y) => Color.White);
            _feed.Push(frame);
            input.Dispose();
            Assert.False(_feed.Wanted);
            _feed.Push(frame);
            Assert.Single(encoder.FrameTimestamps);
        }

        [Fact]
        public void A_frame_of_another_size_is_fitted_to_the_video_size()
        {
            // The window grew to 4 x 2 after the recording started at 2 x 2: the middle is kept.
            var encoder = Encoder(2, 2);
            using var input = new CameraInput(encoder, _clock, null, _feed);
            var frame = Picture(4, 2, (x, y) => new Color(x * 0.25f, y * 0.5f, 0f, 1f));
            _feed.Push(frame);
            var pixels = encoder.LastFrame;
            Assert.Equal(2 * 2 * 4, pixels.Length);
            Assert.Equal(frame.Frame.GetPixel(1, 0), Pixel(pixels, 2, 0, 0));
            Assert.Equal(frame.Frame.GetPixel(2, 1), Pixel(pixels, 2, 1, 1));
            Assert.Equal(0, encoder.Stats.FramesRejected);
        }

        [Fact]
        public void The_first_frame_committed_is_kept_as_a_copy_at_the_video_size()
        {
            var encoder = Encoder(2, 2);
            using var input = new CameraInput(encoder, _clock, null, _feed);
            Assert.Null(input.FirstFrame);
            var first = Picture(4, 2, (x, y) => new Color(x * 0.25f, y * 0.5f, 0f, 1f));
            _feed.Push(first);
            var kept = (byte[])encoder.LastFrame.Clone();
            first.Frame.Fill(Color.Black);
            _feed.Push(Picture(2, 2, (x, y) => Color.White));

            Assert.Equal((2, 2), (input.FirstFrame.Width, input.FirstFrame.Height));
            Assert.Equal(kept, input.FirstFrame.Pixels);
        }

        [Fact]
        public void A_frame_source_without_a_frame_commits_nothing()
        {
            var encoder = Encoder(2, 2);
            using var input = new CameraInput(encoder, _clock, null, _feed);
            _feed.Push(new TextureFrameSource());
            Assert.Empty(encoder.FrameTimestamps);
        }

        static Color Pixel(byte[] rgba, int width, int x, int y)
        {
            var i = (y * width + x) * 4;
            return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
        }
    }
}
