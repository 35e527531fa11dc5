using System;
using System.Collections.Generic;
using Platform.Hosting;

namespace Platform.Tests.Hosting
{
    /// <summary>The frame limiter on a made-up clock in microseconds, whose sleeps wake up late.</summary>
    public sealed class FrameLimiterTests
    {
        const long FREQUENCY = 1_000_000;

        long _now;
        readonly List<long> _frameEnds = new List<long>();

        /// <summary>Each read of the clock costs a microsecond (the spin); each sleep overshoots by <paramref name="oversleep"/> µs.</summary>
        FrameLimiter Limiter(long oversleep) => new FrameLimiter(() => _now++, FREQUENCY, t => _now += (long)(t.TotalSeconds * FREQUENCY) + oversleep);

        void Frames(FrameLimiter limiter, int count, Func<int, long> workMicros)
        {
            for (var i = 0; i < count; i++)
            {
                _now += workMicros(i);
                limiter.Wait();
                _frameEnds.Add(_now);
            }
        }

        [Theory]
        [InlineData(0)]
        [InlineData(1500)]
        public void Frames_keep_the_rate_although_every_sleep_wakes_up_late(long oversleep)
        {
            var limiter = Limiter(oversleep);
            limiter.TargetFrameRate = 60;
            Frames(limiter, 61, _ => 5_000);
            // 60 periods of 16 666 µs after the first frame, within the clock's own steps.
            Assert.InRange(_frameEnds[60] - _frameEnds[0], 60 * 16_666, 60 * 16_666 + 50);
            for (var i = 1; i < _frameEnds.Count; i++) Assert.InRange(_frameEnds[i] - _frameEnds[i - 1], 16_600, 16_700);
        }

        [Fact]
        public void A_long_frame_is_made_up_by_the_next_but_one_far_too_long_runs_no_burst()
        {
            var limiter = Limiter(0);
            limiter.TargetFrameRate = 60;
            // Frame 3 takes 20 ms: the next one follows at once and the rate goes on. Frame 6 takes 100 ms.
            Frames(limiter, 10, i => i == 3 ? 20_000 : i == 6 ? 100_000 : 2_000);
            Assert.InRange(_frameEnds[4] - _frameEnds[2], 2 * 16_666, 2 * 16_666 + 20);
            Assert.InRange(_frameEnds[7] - _frameEnds[6], 16_600, 16_700);
            Assert.InRange(_frameEnds[8] - _frameEnds[7], 16_600, 16_700);
        }

        [Theory]
        [InlineData(2000)]
        [InlineData(300)]
        public void A_wait_spins_only_its_last_part(int spinMicros)
        {
            var reads = 0;
            var limiter = new FrameLimiter(() => { reads++; return _now++; }, FREQUENCY,
                t => _now += (long)(t.TotalSeconds * FREQUENCY), TimeSpan.FromMilliseconds(spinMicros / 1000.0));
            limiter.TargetFrameRate = 60;
            Frames(limiter, 11, _ => 5_000);
            // Each read is a microsecond of spinning: about the spun part of each of the 10 full waits.
            var spunPerWait = reads / 10.0;
            Assert.InRange(spunPerWait, spinMicros * 0.8, spinMicros * 1.2);
            for (var i = 1; i < _frameEnds.Count; i++) Assert.InRange(_frameEnds[i] - _frameEnds[i - 1], 16_600, 16_700);
        }

        [Fact]
        public void Without_a_target_it_does_not_wait()
        {
            var limiter = Limiter(0);
            Frames(limiter, 3, _ => 1_000);
            limiter.TargetFrameRate = 0;
            Frames(limiter, 3, _ => 1_000);
            Assert.Equal(new long[] { 1_000, 2_000, 3_000, 4_000, 5_000, 6_000 }, _frameEnds);
        }
    }
}
