using System;

namespace Platform.Recording
{
    /// <summary>What a video encoder is asked to write. A sample rate or channel count of 0 means no sound track.</summary>
    public readonly struct EncoderSettings : IEquatable<EncoderSettings>
    {
        /// <param name="keyframeInterval">Seconds between key frames.</param>
        public EncoderSettings(int width, int height, int frameRate, int sampleRate, int channelCount, int bitrate, int keyframeInterval)
        {
            if (width <= 0 || height <= 0) throw new ArgumentException("A video needs a positive size, not " + width + " x " + height + ".");
            if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "The frame rate must be positive.");
            if (sampleRate < 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate cannot be negative.");
            if (channelCount < 0) throw new ArgumentOutOfRangeException(nameof(channelCount), channelCount, "The channel count cannot be negative.");
            if (bitrate <= 0) throw new ArgumentOutOfRangeException(nameof(bitrate), bitrate, "The bit rate must be positive.");
            if (keyframeInterval <= 0) throw new ArgumentOutOfRangeException(nameof(keyframeInterval), keyframeInterval, "The key-frame interval must be positive.");
            Width = width;
            Height = height;
            FrameRate = frameRate;
            SampleRate = sampleRate;
            ChannelCount = channelCount;
            Bitrate = bitrate;
            KeyframeInterval = keyframeInterval;
        }

        public int Width { get; }
        public int Height { get; }
        public int FrameRate { get; }
        public int SampleRate { get; }
        public int ChannelCount { get; }

        /// <summary>Bits per second of the video stream.</summary>
        public int Bitrate { get; }

        /// <summary>Seconds between key frames.</summary>
        public int KeyframeInterval { get; }

        public bool HasAudio => SampleRate > 0 && ChannelCount > 0;

        /// <summary>Frames between key frames.</summary>
        public int KeyframeIntervalFrames => KeyframeInterval * FrameRate;

        /// <summary>Bytes of one RGBA frame.</summary>
        public int FrameBytes => Width * Height * 4;

        public bool Equals(EncoderSettings other) =>
            Width == other.Width && Height == other.Height && FrameRate == other.FrameRate && SampleRate == other.SampleRate
            && ChannelCount == other.ChannelCount && Bitrate == other.Bitrate && KeyframeInterval == other.KeyframeInterval;

        public override bool Equals(object obj) => obj is EncoderSettings other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(Width, Height, FrameRate, SampleRate, ChannelCount, Bitrate, KeyframeInterval);

        public static bool operator ==(EncoderSettings a, EncoderSettings b) => a.Equals(b);
        public static bool operator !=(EncoderSettings a, EncoderSettings b) => !a.Equals(b);

        public override string ToString() =>
            Width + "x" + Height + " @ " + FrameRate + " fps, " + Bitrate + " bit/s, key frame every " + KeyframeInterval + " s, "
            + (HasAudio ? SampleRate + " Hz x " + ChannelCount : "no sound");
    }
}
