using System;
using System.Collections.Generic;
using System.Linq;
using Platform.Hosting;
using Platform.Services;

namespace Platform.Tests.Services
{
    public class TimerTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly List<float> _ticks = new List<float>();

        public void Dispose() => _driver.Dispose();

        void Tick() => _ticks.Add(_driver.Engine.Clock.FrameTime);

        void FramesAt(params float[] times)
        {
            foreach (var t in times) _driver.FrameAt(t);
        }

        [Fact]
        public void A_repeating_timer_fires_on_its_period_grid_and_once_after_a_stall()
        {
            Timers.Every(2, Tick);

            FramesAt(1.9f, 2.0f, 3.9f, 4.0f, 9.0f, 9.5f, 10.0f, 11.9f);

            Assert.Equal(new[] { 2.0f, 4.0f, 9.0f, 10.0f }, _ticks);
        }

        [Fact]
        public void Sixty_hertz_frames_reach_the_due_time_despite_float_sums()
        {
            var ticksAt = new List<long>();
            Timers.Every(2, () => ticksAt.Add(_driver.Engine.Clock.FrameCount));

            _driver.Run(4.1f);

            Assert.Equal(new long[] { 120, 240 }, ticksAt);
        }

        [Fact]
        public void A_one_shot_timer_fires_once_counted_from_when_it_started()
        {
            _driver.FrameAt(0.5f);
            Timers.After(1, Tick);

            FramesAt(1.4f, 1.5f, 3f, 10f);

            Assert.Equal(new[] { 1.5f }, _ticks);
            Assert.Equal(0, TimerSystem.Of(_driver.Engine).ActiveCount);
        }

        [Fact]
        public void Disposed_timers_do_not_fire_even_when_disposed_by_their_own_tick()
        {
            var oneShot = Timers.After(1, () => _ticks.Add(-1));
            IDisposable repeating = null;
            repeating = Timers.Every(1, () =>
            {
                Tick();
                repeating.Dispose();
            });

            oneShot.Dispose();
            FramesAt(1f, 2f, 3f);

            Assert.Equal(new[] { 1f }, _ticks);
        }

        [Fact]
        public void A_timer_started_by_a_tick_waits_for_a_later_update()
        {
            Timers.After(1, () =>
            {
                Tick();
                Timers.After(0, Tick);
            });

            FramesAt(1f);
            Assert.Equal(new[] { 1f }, _ticks);

            FramesAt(1.01f);
            Assert.Equal(new[] { 1f, 1.01f }, _ticks);
        }

        [Fact]
        public void A_throwing_tick_is_logged_and_the_other_timers_still_fire()
        {
            _driver.ExpectException<InvalidOperationException>("tick failed");
            Timers.Every(1, () => throw new InvalidOperationException("tick failed"));
            Timers.Every(1, Tick);

            FramesAt(1f, 2f);

            Assert.Equal(new[] { 1f, 2f }, _ticks);
            Assert.Equal(2, _driver.Engine.Log.Entries.Count(e => e.Kind == LogKind.Exception && e.Text.Contains("tick failed")));
        }

        [Theory]
        [InlineData(0)]
        [InlineData(-1)]
        [InlineData(double.NaN)]
        public void A_repeating_timer_needs_a_positive_period(double period)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => Timers.Every(period, Tick));
        }
    }
}
