using Tracking.Light;

namespace Tracking.Tests.Light
{
    public class LightMeterTests
    {
        [Theory]
        // r, g, b (0..255) → colour temperature range (K)
        [InlineData(200, 200, 200, 6000, 7000)]   // neutral: daylight white
        [InlineData(220, 170, 110, 2500, 4200)]   // warm indoor light
        [InlineData(150, 180, 230, 8500, 10000)]  // cool shade
        public void TheColourTemperatureFollowsTheMeanColour(float r, float g, float b, float low, float high)
        {
            var estimate = LightMeter.Estimate(r, g, b);
            Assert.InRange(estimate.AverageColorTemperature.Value, low, high);
        }

        [Fact]
        public void BrightnessAndColourCorrectionComeFromTheMeans()
        {
            var grey = LightMeter.Estimate(LightMeter.REFERENCE_LUMA, LightMeter.REFERENCE_LUMA, LightMeter.REFERENCE_LUMA);
            Assert.Equal(1f, grey.AverageBrightness.Value, 2);
            Assert.Equal(1f, grey.ColorCorrection.Value.R, 2);
            Assert.Equal(1f, grey.ColorCorrection.Value.B, 2);

            var dim = LightMeter.Estimate(40, 40, 40);
            Assert.True(dim.AverageBrightness < 0.5f);
            var reddish = LightMeter.Estimate(180, 120, 120);
            Assert.True(reddish.ColorCorrection.Value.R > 1.1f && reddish.ColorCorrection.Value.B < 0.95f);

            // A black picture says nothing about colour.
            var black = LightMeter.Estimate(0, 0, 0);
            Assert.Null(black.ColorCorrection);
            Assert.Null(black.AverageColorTemperature);
            Assert.NotNull(black.AverageBrightness);
        }

        [Fact]
        public void ChangesAreEasedOverAboutHalfASecond()
        {
            var meter = new LightMeter();
            meter.Measure(100, 100, 100, 0);
            var soon = meter.Measure(200, 200, 200, 1 / 30.0).AverageBrightness.Value;
            float later = 0;
            for (var i = 2; i <= 60; i++) later = meter.Measure(200, 200, 200, i / 30.0).AverageBrightness.Value;
            var before = LightMeter.Estimate(100, 100, 100).AverageBrightness.Value;
            var after = LightMeter.Estimate(200, 200, 200).AverageBrightness.Value;
            Assert.True(soon < before + 0.2f * (after - before), "the first picture after the change jumps to " + soon);
            Assert.Equal(after, later, 2);
        }
    }
}
