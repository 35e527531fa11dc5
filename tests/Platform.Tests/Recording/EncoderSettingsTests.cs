using System;
using Platform.Recording;

namespace Platform.Tests.Recording
{
    public class EncoderSettingsTests
    {
        [Theory]
        [InlineData(44100, 1, true)]
        [InlineData(0, 0, false)]
        [InlineData(44100, 0, false)]
        [InlineData(0, 1, false)]
        public void Sound_is_recorded_only_with_a_rate_and_channels(int rate, int channels, bool hasAudio)
        {
            Assert.Equal(hasAudio, new EncoderSettings(540, 960, 60, rate, channels, 5909760, 3).HasAudio);
        }

        [Fact]
        public void The_key_frame_interval_is_in_seconds()
        {
            var settings = new EncoderSettings(1080, 2340, 60, 44100, 1, 5909760, 3);
            Assert.Equal(180, settings.KeyframeIntervalFrames);
            Assert.Equal(1080 * 2340 * 4, settings.FrameBytes);
        }

        [Theory]
        [InlineData(0, 960, 60, 0, 0, 1, 1)]
        [InlineData(540, -1, 60, 0, 0, 1, 1)]
        [InlineData(540, 960, 0, 0, 0, 1, 1)]
        [InlineData(540, 960, 60, -1, 0, 1, 1)]
        [InlineData(540, 960, 60, 0, -2, 1, 1)]
        [InlineData(540, 960, 60, 0, 0, 0, 1)]
        [InlineData(540, 960, 60, 0, 0, 1, 0)]
        public void Nonsense_values_are_refused(int w, int h, int fps, int rate, int channels, int bitrate, int keyframes)
        {
            Assert.ThrowsAny<ArgumentException>(() => new EncoderSettings(w, h, fps, rate, channels, bitrate, keyframes));
        }
    }
}
