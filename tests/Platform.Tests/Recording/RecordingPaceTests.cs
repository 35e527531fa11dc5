using System;
using System.Collections.Generic;
using Platform.Hosting;
using Platform.Recording;
using Platform.Testing;

namespace Platform.Tests.Recording
{
    /// <summary>
    /// A recording of an app that holds 60 fps, on the manual clock: each frame is read back at an
    /// uneven point after it began (a software renderer's frame takes 3 to 16 ms; a GPU's read-back
    /// completes during the next frame or the one after), handed over with its age since its frame
    /// began, stamped by the camera input and placed on the video's 60 fps grid as the encoder places it.
    /// </summary>
    public sealed class RecordingPaceTests : IDisposable
    {
        const double PERIOD_MS = 1000.0 / 60;
        const int FRAMES = 600;

        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly FrameFeed _feed;
        readonly ManualClock _clock = new ManualClock();
        readonly Random _random = new Random(21);
        readonly byte[] _pixels = new byte[2 * 2 * 4];

        public RecordingPaceTests()
        {
            _feed = FrameFeed.Of(_driver.Engine);
        }

        public void Dispose() => _driver.Dispose();

        static long Nanos(double ms) => (long)(ms * 1_000_000);

        /// <summary>Frame n begins at <paramref name="begins"/>(n) ms; the recording clock starts 1 ms into frame 0 (its update).</summary>
        (int Repeats, int Skips, long LastSlot) Record(Func<int, double> begins, bool readLater, bool stampedAtHandOver = false)
        {
            var encoder = (FakeVideoEncoder)new FakeHevcEncoderFactory().Create(new EncoderSettings(2, 2, 60, 0, 0, 5909760, 3), null);
            using (new CameraInput(encoder, _clock, null, _feed))
            {
                var clockStart = begins(0) + 1;
                for (var n = 0; n < FRAMES; n++)
                {
                    var began = begins(n);
                    var delivered = readLater
                        ? begins(n + 1 + _random.Next(2)) + 3
                        : began + 3 + _random.NextDouble() * 13;
                    _clock.Timestamp = Nanos(delivered - clockStart);
                    var age = stampedAtHandOver ? 0 : Nanos(delivered - began);
                    _feed.Push(new FramePixels(_pixels, 2, 2, bottomRowFirst: true, ageNanos: age));
                }
            }
            var pacer = new FramePacer(60);
            int repeats = 0, skips = 0;
            var last = -1L;
            foreach (var t in encoder.FrameTimestamps)
            {
                var slot = pacer.Place(t);
                if (slot < 0)
                {
                    skips++;
                    continue;
                }
                // The writer fills the slots between two frames with the one before.
                if (last >= 0) repeats += (int)(slot - last - 1);
                last = slot;
            }
            return (repeats, skips, last);
        }

        // The frame limiter wakes up to 0.4 ms after a frame is due, never before.
        double Steady(int n) => n * PERIOD_MS + (n * 7919 % 400) / 1000.0;

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void At_a_steady_60_fps_ten_seconds_have_no_repeats_and_no_skips(bool readLater)
        {
            var (repeats, skips, lastSlot) = Record(Steady, readLater);
            Assert.Equal(0, repeats);
            Assert.Equal(0, skips);
            Assert.Equal(FRAMES - 1, lastSlot);
        }

        [Fact]
        public void Stamped_at_the_hand_over_the_same_frames_would_repeat_and_skip()
        {
            // What the uneven hand-overs do to a frame stamped when it arrives: the fixture is hard enough.
            var (repeats, skips, _) = Record(Steady, readLater: true, stampedAtHandOver: true);
            Assert.True(repeats > 0 && skips > 0, $"{repeats} repeats, {skips} skips");
        }

        [Theory]
        [InlineData(2)]
        [InlineData(5)]
        public void A_late_frame_leaves_the_slots_it_missed_and_only_those(int periods)
        {
            // Frame 300 takes `periods` periods: the ones after it begin that much later, on the limiter's new count.
            double Late(int n) => Steady(n) + (n > 300 ? (periods - 1) * PERIOD_MS : 0);
            var (repeats, skips, lastSlot) = Record(Late, readLater: false);
            Assert.Equal(periods - 1, repeats);
            Assert.Equal(0, skips);
            Assert.Equal(FRAMES - 1 + periods - 1, lastSlot);
        }
    }
}
