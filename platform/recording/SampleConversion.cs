using System;

namespace Platform.Recording
{
    /// <summary>Float samples in [-1, 1] to and from signed 16-bit ones.</summary>
    public static class SampleConversion
    {
        public static short ToPcm16(float sample)
        {
            if (float.IsNaN(sample)) return 0;
            var scaled = Math.Round(sample * 32767f);
            if (scaled > short.MaxValue) return short.MaxValue;
            if (scaled < -short.MaxValue) return -short.MaxValue;
            return (short)scaled;
        }

        public static float ToFloat(short sample) => Math.Max(-1f, sample / 32767f);

        public static void ToPcm16(float[] source, short[] target, int count)
        {
            for (var i = 0; i < count; i++) target[i] = ToPcm16(source[i]);
        }

        public static void ToFloat(short[] source, float[] target, int count)
        {
            for (var i = 0; i < count; i++) target[i] = ToFloat(source[i]);
        }
    }
}
