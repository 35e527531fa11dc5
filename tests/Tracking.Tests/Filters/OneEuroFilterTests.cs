using System;
using Tracking.Filters;

namespace Tracking.Tests.Filters
{
    public class OneEuroFilterTests
    {
        const double RATE = 30;

        // The tracker's landmark settings for a 200 px face, in pixels, on one point.
        static OneEuroFilter LandmarkFilter()
        {
            var o = new Tracking.Tracker.TrackingOptions();
            return new OneEuroFilter(2, o.LandmarkMinCutoff, o.LandmarkBeta / 200f, groupSize: 2);
        }

        static double Gaussian(Random random) =>
            Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());

        [Fact]
        public void AStillPointsJitterIsMostlyRemoved()
        {
            var filter = LandmarkFilter();
            var random = new Random(7);
            var values = new float[2];
            double sum = 0, squares = 0;
            var n = 0;
            for (var i = 0; i < 300; i++)
            {
                values[0] = 100f + (float)Gaussian(random);
                values[1] = 50f + (float)Gaussian(random);
                filter.Filter(values, i / RATE);
                if (i < 30) continue;
                sum += values[0];
                squares += values[0] * values[0];
                n++;
            }
            var spread = Math.Sqrt(squares / n - (sum / n) * (sum / n));
            Assert.True(spread < 0.45, "a jitter of 1 px is still " + spread + " px");
        }

        [Fact]
        public void AMovingPointIsFollowedWithLittleLag()
        {
            var filter = LandmarkFilter();
            var values = new float[2];
            const float SPEED = 300f; // px/s: a head turning at a brisk pace
            var lag = 0f;
            for (var i = 0; i < 60; i++)
            {
                var truth = 100f + SPEED * (float)(i / RATE);
                values[0] = truth;
                values[1] = 0f;
                filter.Filter(values, i / RATE);
                lag = truth - values[0];
            }
            // A fixed low-pass at the resting cut-off would trail by speed / (2π · 1 Hz) ≈ 48 px.
            Assert.True(lag < 6f, "the point trails by " + lag + " px");
        }

        [Fact]
        public void EachPointGetsItsOwnCutoff()
        {
            // Two points: one still, one moving fast. The still one keeps its smoothing.
            var filter = new OneEuroFilter(4, 1f, 0.05f, groupSize: 2);
            var random = new Random(3);
            var values = new float[4];
            double squares = 0;
            var n = 0;
            for (var i = 0; i < 200; i++)
            {
                values[0] = (float)Gaussian(random);
                values[1] = 0f;
                values[2] = 500f * (float)(i / RATE);
                values[3] = 0f;
                filter.Filter(values, i / RATE);
                if (i < 30) continue;
                squares += values[0] * values[0];
                n++;
            }
            Assert.True(Math.Sqrt(squares / n) < 0.45, "the still point jitters by " + Math.Sqrt(squares / n));
        }

        [Theory]
        [InlineData(0.0)]   // the same time twice
        [InlineData(-1.0)]  // the clock went back
        [InlineData(5.0)]   // a long gap
        public void AnOddClockStartsAfreshInsteadOfJumping(double step)
        {
            var filter = LandmarkFilter();
            var values = new float[] { 10f, 10f };
            filter.Filter(values, 1.0);
            values[0] = values[1] = 90f;
            filter.Filter(values, 1.0 + step);
            Assert.Equal(90f, values[0]);
            Assert.True(float.IsFinite(values[1]));
        }
    }
}
