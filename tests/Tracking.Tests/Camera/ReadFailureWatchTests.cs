using System.Diagnostics;
using Tracking.Camera;

namespace Tracking.Tests.Camera
{
    public class ReadFailureWatchTests
    {
        static long Seconds(double s) => (long)(s * Stopwatch.Frequency);

        [Fact]
        public void QuickFailuresEndTheCameraAtTheLimit()
        {
            // An unplugged camera: every read fails at once.
            var watch = new ReadFailureWatch(5, 2);
            for (int i = 1; i < 5; i++)
                Assert.False(watch.Failed(Seconds(0.05 * i), Seconds(0.05 * i)), "gave up after " + i + " failures");
            Assert.True(watch.Failed(Seconds(0.25), Seconds(0.25)));
        }

        [Theory]
        [InlineData(2.0, true)]
        [InlineData(2.5, true)]
        [InlineData(1.9, false)]
        public void AReadThatHangsCountsItsWholeTime(double readSeconds, bool gone)
        {
            // A stalled camera: the driver waits before giving up on the first read.
            var watch = new ReadFailureWatch(5, 2);
            Assert.Equal(gone, watch.Failed(Seconds(10), Seconds(10 + readSeconds)));
        }

        [Fact]
        public void FailingForLongEnoughEndsTheCameraBeforeTheCount()
        {
            var watch = new ReadFailureWatch(5, 2);
            Assert.False(watch.Failed(Seconds(1.0), Seconds(1.9)));
            Assert.True(watch.Failed(Seconds(1.95), Seconds(3.0)));
        }
    }
}
