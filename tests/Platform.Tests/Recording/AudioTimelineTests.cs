using Platform.Recording;

namespace Platform.Tests.Recording
{
    public class AudioTimelineTests
    {
        const int RATE = 44100;
        const int BUFFER = 441; // 10 ms

        static long Ms(double ms) => (long)(ms * 1_000_000);

        [Fact]
        public void Silence_goes_before_the_first_buffer_so_it_plays_when_it_was_captured()
        {
            var timeline = new AudioTimeline(RATE);
            // The microphone started 70 ms into the recording: its first 10 ms end at 80 ms.
            Assert.Equal(70 * 441 / 10, timeline.Place(BUFFER, Ms(80)));
            Assert.Equal(80 * 441 / 10, timeline.Position);
        }

        [Fact]
        public void Steady_buffers_with_jitter_below_the_tolerance_get_no_silence()
        {
            var timeline = new AudioTimeline(RATE);
            timeline.Place(BUFFER, Ms(10));
            long silence = 0;
            for (var i = 2; i <= 500; i++) silence += timeline.Place(BUFFER, Ms(i * 10 + (i % 3) * 20));
            Assert.Equal(0, silence);
            Assert.Equal(500 * BUFFER, timeline.Position);
        }

        [Fact]
        public void A_gap_longer_than_the_tolerance_is_filled_with_silence()
        {
            var timeline = new AudioTimeline(RATE);
            timeline.Place(BUFFER, Ms(10));
            // The device stalled: the next buffer ends at 510 ms.
            Assert.Equal(RATE * 49 / 100, timeline.Place(BUFFER, Ms(510)));
            Assert.Equal(RATE * 51 / 100, timeline.Position);
        }

        [Fact]
        public void Buffers_ahead_of_the_clock_are_never_cut_or_padded()
        {
            var timeline = new AudioTimeline(RATE);
            timeline.Place(BUFFER, Ms(10));
            Assert.Equal(0, timeline.Place(BUFFER, Ms(5)));
            Assert.Equal(2 * BUFFER, timeline.Position);
        }

        [Fact]
        public void Fill_to_brings_the_track_up_to_a_time_and_never_back()
        {
            var timeline = new AudioTimeline(RATE);
            Assert.Equal(RATE, timeline.FillTo(Ms(1000)));
            Assert.Equal(0, timeline.FillTo(Ms(500)));
            // After the fill the next buffer counts as continuing the track.
            Assert.Equal(0, timeline.Place(BUFFER, Ms(1050)));
            Assert.Equal(RATE + BUFFER, timeline.Position);
        }
    }
}
