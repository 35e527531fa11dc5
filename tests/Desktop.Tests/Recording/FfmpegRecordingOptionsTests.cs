using Desktop.Recording;
using Platform.Recording;

namespace Desktop.Tests.Recording
{
    public class FfmpegRecordingOptionsTests
    {
        static EncoderSettings Video(int width, int height, int fps = 60) => new EncoderSettings(width, height, fps, 0, 0, 5909760, 3);

        [Theory]
        [InlineData(540, 960, 60, null, "superfast")]
        [InlineData(720, 1280, 60, null, "superfast")]
        [InlineData(1080, 2340, 60, null, "ultrafast")]
        [InlineData(1080, 2340, 20, null, "superfast")]
        [InlineData(1080, 2340, 60, "medium", "medium")]
        public void The_preset_follows_the_pixels_a_second_unless_one_is_set(int width, int height, int fps, string set, string expected)
        {
            Assert.Equal(expected, new FfmpegRecordingOptions { Preset = set }.PresetFor(Video(width, height, fps)));
        }

        [Theory]
        // The window's frames: the queue bridges ffmpeg's start (about 20 frames).
        [InlineData(540, 960, 45)]
        [InlineData(1080, 2340, 9)]
        [InlineData(3840, 2160, FfmpegRecordingOptions.MIN_QUEUED_FRAMES)]
        [InlineData(64, 64, FfmpegRecordingOptions.MAX_QUEUED_FRAMES)]
        public void The_queue_holds_what_fits_its_memory_within_bounds(int width, int height, int frames)
        {
            Assert.Equal(frames, new FfmpegRecordingOptions().QueueCapacity(Video(width, height).FrameBytes));
        }
    }
}
