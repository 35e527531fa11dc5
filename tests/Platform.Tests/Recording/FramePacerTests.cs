using System;
using System.Collections.Generic;
using System.Linq;
using Platform.Recording;

namespace Platform.Tests.Recording
{
    public class FramePacerTests
    {
        const double FRAME_MS = 1000.0 / 60;

        static long Ms(double ms) => (long)(ms * 1_000_000);

        static List<long> Place(FramePacer pacer, IEnumerable<double> times)
        {
            var slots = new List<long>();
            foreach (var t in times) slots.Add(pacer.Place(Ms(t)));
            return slots;
        }

        [Fact]
        public void Frames_on_time_take_consecutive_slots_from_their_own_time()
        {
            var pacer = new FramePacer(60);
            var times = new List<double>();
            for (var i = 1; i <= 10; i++) times.Add(i * FRAME_MS);
            Assert.Equal(new long[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, Place(pacer, times));
            Assert.Equal(10, pacer.LastSlot);
        }

        [Theory]
        [InlineData(7.0)]
        [InlineData(8.0)]
        public void Jitter_of_up_to_half_a_frame_neither_skips_nor_repeats(double jitterMs)
        {
            // Alternating early and late frames around the grid, as a busy loop delivers them.
            var pacer = new FramePacer(60);
            var times = new List<double>();
            for (var i = 1; i <= 120; i++) times.Add(i * FRAME_MS + (i % 2 == 0 ? jitterMs : -jitterMs));
            var slots = Place(pacer, times);
            for (var i = 0; i < slots.Count; i++) Assert.Equal(i + 1, slots[i]);
        }

        [Fact]
        public void A_frame_before_the_next_slot_is_due_is_left_out()
        {
            var pacer = new FramePacer(60);
            Assert.Equal(new long[] { 1, -1, 2 }, Place(pacer, new[] { FRAME_MS, FRAME_MS + 3, 2 * FRAME_MS }));
        }

        [Fact]
        public void A_late_frame_jumps_to_its_own_slot_leaving_the_gap_for_repeats()
        {
            var pacer = new FramePacer(60);
            // A 100 ms stall after frame 2.
            Assert.Equal(new long[] { 1, 2, 8, 9 }, Place(pacer, new[] { FRAME_MS, 2 * FRAME_MS, 8 * FRAME_MS, 9 * FRAME_MS }));
        }

        [Theory]
        [InlineData(59.0)]
        [InlineData(61.0)]
        [InlineData(30.0)]
        [InlineData(120.0)]
        public void At_any_steady_render_rate_the_grid_stays_within_a_frame_of_the_clock(double renderRate)
        {
            var pacer = new FramePacer(60);
            var placed = 0;
            for (var i = 1; i <= (int)(renderRate * 10); i++)
            {
                var t = i * 1000.0 / renderRate;
                var slot = pacer.Place(Ms(t));
                if (slot < 0) continue;
                placed++;
                var lag = t / FRAME_MS - slot;
                Assert.InRange(lag, FramePacer.EARLY_LIMIT - 1, FramePacer.LATE_LIMIT);
            }
            // Over 10 s the frames that made it fill about 60 slots a second (fewer frames are repeated, more are left out).
            Assert.InRange(pacer.LastSlot, 598, 601);
            Assert.InRange(placed, Math.Min(renderRate, 60) * 10 - 2, Math.Min(renderRate, 60) * 10 + 1);
        }

        [Fact]
        public void The_video_ends_a_slot_after_the_slot_nearest_to_its_last_frame()
        {
            Assert.Equal(0, new FramePacer(60).EndSlot);
            // On time: one slot after the last.
            var onTime = new FramePacer(60);
            Place(onTime, new[] { FRAME_MS, 2 * FRAME_MS, 3 * FRAME_MS });
            Assert.Equal(4, onTime.EndSlot);
            // The last frame began most of the way through slot 5, and takes it: it is shown over slot 6 too.
            var late = new FramePacer(60);
            Place(late, new[] { FRAME_MS, 2 * FRAME_MS, 3.5 * FRAME_MS, 5.8 * FRAME_MS });
            Assert.Equal(5, late.LastSlot);
            Assert.Equal(7, late.EndSlot);
            // A frame left out as early does not end the video sooner.
            var early = new FramePacer(60);
            Place(early, new[] { FRAME_MS, 2 * FRAME_MS, 2.2 * FRAME_MS });
            Assert.Equal(3, early.EndSlot);
        }

        [Theory]
        // Stopped within the last frame's slot: the video ends where its frames do.
        [InlineData(3.0, 3.3, 4)]
        // The last frame began 2.4 and 4 slots before the stop (a slow frame): the picture lasts until the stop.
        [InlineData(3.0, 5.4, 5)]
        [InlineData(3.0, 7.0, 7)]
        // A stop given before the last frame (a clock read early) never ends the video sooner.
        [InlineData(3.0, 1.0, 4)]
        public void A_recording_stopped_after_its_last_frame_lasts_until_the_stop(double lastFrameSlots, double stopSlots, long endSlot)
        {
            var pacer = new FramePacer(60);
            Place(pacer, new[] { FRAME_MS, 2 * FRAME_MS, lastFrameSlots * FRAME_MS });
            Assert.Equal(endSlot, pacer.EndSlotAt(Ms(stopSlots * FRAME_MS)));
        }

        [Fact]
        public void A_recording_without_frames_ends_at_the_first_slot_whenever_it_stopped()
        {
            Assert.Equal(0, new FramePacer(60).EndSlotAt(Ms(500)));
        }

        [Fact]
        public void Frames_beginning_unevenly_on_a_busy_machine_keep_consecutive_slots()
        {
            // Frame starts in slots, a frame a slot on average, as a busy machine's come: two quick ones, then a slow one.
            var slots = new[] { 1.0, 2.0, 2.6, 3.3, 4.9, 6.0, 6.7, 8.0 };
            var pacer = new FramePacer(60);
            var placed = Place(pacer, slots.Select(t => t * FRAME_MS));
            Assert.Equal(Enumerable.Range(1, slots.Length).Select(i => (long)i), placed);
        }

        [Fact]
        public void The_frame_right_after_a_late_one_is_not_left_out()
        {
            // Frame 3 began most of the way through slot 4; the app catches up with the next at once.
            var pacer = new FramePacer(60);
            Assert.Equal(new long[] { 1, 2, 4, 5, 6 }, Place(pacer, new[] { FRAME_MS, 2 * FRAME_MS, 4.8 * FRAME_MS, 5.35 * FRAME_MS, 6 * FRAME_MS }));
        }

        [Theory]
        // The clock started 2, 8 or 12 ms into the frame being drawn: that frame's time is below 0.
        [InlineData(2.0)]
        [InlineData(8.0)]
        [InlineData(12.0)]
        public void A_recording_started_at_any_point_of_a_frame_neither_skips_nor_repeats(double intoFrameMs)
        {
            var pacer = new FramePacer(60);
            var times = new List<double>();
            for (var i = 0; i < 600; i++) times.Add(i * FRAME_MS - intoFrameMs + (i % 3 - 1) * 2.0);
            var slots = Place(pacer, times);
            for (var i = 0; i < slots.Count; i++) Assert.Equal(i, slots[i]);
        }

        [Fact]
        public void Frames_from_long_before_the_clock_started_are_left_out_until_the_grid_is_reached()
        {
            var pacer = new FramePacer(60);
            Assert.Equal(new long[] { 0, -1, 1, 2 }, Place(pacer, new[] { -3 * FRAME_MS, -2 * FRAME_MS, 0, FRAME_MS }));
        }

        [Fact]
        public void The_first_frame_is_placed_by_its_time_so_the_video_starts_with_the_clock()
        {
            var pacer = new FramePacer(60);
            Assert.Equal(3, pacer.Place(Ms(50)));
            Assert.Equal(0, new FramePacer(60).Place(-Ms(5)));
        }
    }
}
