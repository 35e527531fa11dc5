using System.Threading;
using Platform.Recording;

namespace Platform.Tests.Recording
{
    public class RealtimeClockTests
    {
        static void Pass() => Thread.Sleep(20);

        [Fact]
        public void A_clock_made_stopped_reads_zero_until_started()
        {
            var clock = new RealtimeClock(start: false);
            Pass();
            Assert.Equal(0, clock.Timestamp);
            clock.Start();
            Pass();
            Assert.True(clock.Timestamp > 0);
            Assert.True(clock.IsRunning);
        }

        [Fact]
        public void Paused_time_does_not_count()
        {
            var clock = new RealtimeClock();
            Pass();
            clock.Pause();
            var paused = clock.Timestamp;
            Thread.Sleep(200);
            Assert.Equal(paused, clock.Timestamp);
            Assert.True(clock.IsPaused);
            clock.Resume();
            var resumed = clock.Timestamp;
            Assert.True(resumed >= paused);
            // Resuming goes on from the paused reading instead of jumping over the pause.
            Assert.True(resumed - paused < 150_000_000, "resumed at " + resumed + " after pausing at " + paused);
        }

        [Fact]
        public void A_stopped_clock_stays_stopped()
        {
            var clock = new RealtimeClock();
            Pass();
            clock.Stop();
            var stopped = clock.Timestamp;
            clock.Resume();
            clock.Start();
            Pass();
            Assert.Equal(stopped, clock.Timestamp);
            Assert.False(clock.IsRunning);
        }

        [Fact]
        public void Readings_never_go_back()
        {
            var clock = new RealtimeClock();
            var last = clock.Timestamp;
            for (var i = 0; i < 10000; i++)
            {
                var now = clock.Timestamp;
                Assert.True(now >= last);
                last = now;
            }
            Assert.Equal(last / 1e9, clock.TimestampSeconds, 2);
        }

        [Fact]
        public void A_moment_on_the_device_time_base_maps_onto_the_recording_time_line()
        {
            var before = DeviceTime.Now;
            var clock = new RealtimeClock();
            Pass();
            var now = DeviceTime.Now;
            var at = clock.FromDeviceTime(now);
            // The same moment: what the clock reads now, within the time it took to read both.
            Assert.InRange(at, clock.Timestamp - 5_000_000L, clock.Timestamp);
            Assert.InRange(clock.FromDeviceTime(before), -5_000_000L, 0);
        }
    }
}
