using Platform.Recording;

namespace Platform.Tests.Recording
{
    public class SampleConversionTests
    {
        [Theory]
        [InlineData(0f, 0)]
        [InlineData(1f, 32767)]
        [InlineData(-1f, -32767)]
        [InlineData(0.5f, 16384)]
        [InlineData(3f, 32767)]
        [InlineData(-3f, -32767)]
        [InlineData(float.NaN, 0)]
        public void Float_samples_become_16_bit_ones_clipped_to_full_scale(float sample, short expected)
        {
            Assert.Equal(expected, SampleConversion.ToPcm16(sample));
        }

        [Fact]
        public void A_16_bit_sample_survives_the_way_there_and_back()
        {
            foreach (var s in new short[] { short.MinValue + 1, -12345, -1, 0, 1, 255, 12345, short.MaxValue })
                Assert.Equal(s, SampleConversion.ToPcm16(SampleConversion.ToFloat(s)));
            Assert.Equal(-1f, SampleConversion.ToFloat(short.MinValue));
        }
    }
}
