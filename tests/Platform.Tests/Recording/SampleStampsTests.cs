using System.Collections.Generic;
using Platform.Recording;

namespace Platform.Tests.Recording
{
    public class SampleStampsTests
    {
        const int RATE = 44100;
        const int BUFFER = 441;   // 10 ms
        const long MS = 1_000_000L;

        // Buffers of 10 ms handed over in the given bursts: (arrival in ms, buffers in it).
        static List<long> Stamps(SampleStamps stamps, params (long Arrival, int Buffers)[] bursts)
        {
            var list = new List<long>();
            foreach (var (arrival, buffers) in bursts)
                for (var i = 0; i < buffers; i++) list.Add(stamps.Next(BUFFER, arrival * MS) / MS);
            return list;
        }

        [Fact]
        public void Buffers_handed_over_in_bursts_are_stamped_when_they_were_heard_not_when_they_came()
        {
            // The sound server hands over 600 ms at once, 600 ms late: the first buffer was heard at 10 ms.
            var stamps = Stamps(new SampleStamps(RATE, 0), (600, 60), (1200, 60));
            Assert.Equal(10, stamps[0]);
            Assert.Equal(600, stamps[59]);
            Assert.Equal(610, stamps[60]);
            Assert.Equal(1200, stamps[119]);
            for (var i = 1; i < stamps.Count; i++) Assert.Equal(10, stamps[i] - stamps[i - 1]);
        }

        [Fact]
        public void A_device_that_lost_time_starts_counting_again_from_when_its_samples_came()
        {
            var s = new SampleStamps(RATE, 0, maxLag: 1000 * MS);
            var before = Stamps(s, (100, 10));
            Assert.Equal(100, before[^1]);
            // Suspended for five seconds: the next buffer comes at 5.1 s, far more than any burst is late.
            var after = Stamps(s, (5100, 1), (5110, 1));
            Assert.Equal(new long[] { 5100, 5110 }, after);
        }

        [Fact]
        public void A_stamp_is_never_later_than_the_buffer_came()
        {
            // Counting began late (the device had sound waiting): 200 ms come at 50 ms.
            var stamps = Stamps(new SampleStamps(RATE, 40 * MS), (50, 20), (60, 1));
            Assert.All(stamps, t => Assert.True(t <= 60, "stamp " + t));
            Assert.Equal(50, stamps[0]);
            Assert.Equal(60, stamps[^1]);
        }
    }
}
