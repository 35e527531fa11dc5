using System;

namespace Platform.Media
{
    /// <summary>A sound held in memory: interleaved signed 16-bit samples.</summary>
    public sealed class AudioClip
    {
        public AudioClip(short[] samples, int sampleRate, int channels)
        {
            if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
            if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip needs a channel.");
            Samples = samples ?? throw new ArgumentNullException(nameof(samples));
            SampleRate = sampleRate;
            Channels = channels;
        }

        public short[] Samples { get; }
        public int SampleRate { get; }
        public int Channels { get; }

        /// <summary>Sample frames: one sample per channel.</summary>
        public long FrameCount => Samples.Length / Channels;

        public double Seconds => FrameCount / (double)SampleRate;
    }
}
