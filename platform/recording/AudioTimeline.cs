using System;

namespace Platform.Recording
{
    /// <summary>
    /// Keeps the sound track on the recording's time line: a sound track is a plain run of samples,
    /// so the time a buffer belongs to is only its position in the run. Silence goes in front of the
    /// first buffer (the microphone starts after the clock), into gaps longer than
    /// <see cref="GAP_TOLERANCE"/> (a stalled device), and at the end up to the end of the picture.
    /// Counts are in sample frames (one sample per channel).
    /// </summary>
    public sealed class AudioTimeline
    {
        /// <summary>Nanoseconds the run may fall behind the clock before silence fills the gap.</summary>
        public const long GAP_TOLERANCE = 100_000_000L;

        readonly int _sampleRate;
        bool _started;

        public AudioTimeline(int sampleRate)
        {
            if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
            _sampleRate = sampleRate;
        }

        /// <summary>Sample frames in the run so far.</summary>
        public long Position { get; private set; }

        /// <summary>The sample frame that plays at <paramref name="timestamp"/> nanoseconds.</summary>
        public long FrameAt(long timestamp) => (long)Math.Floor(Math.Max(0, timestamp) * (double)_sampleRate / RealtimeClock.NANOS_PER_SECOND);

        /// <summary>
        /// Silence to write before a buffer of <paramref name="frames"/> sample frames whose last
        /// sample was captured at <paramref name="timestamp"/>. Advances the run over both.
        /// </summary>
        public long Place(int frames, long timestamp)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(frames);
            var start = FrameAt(timestamp) - frames;
            var gap = start - Position;
            var tolerance = _started ? FrameAt(GAP_TOLERANCE) : 0;
            _started = true;
            var silence = gap > tolerance ? gap : 0;
            Position += silence + frames;
            return silence;
        }

        /// <summary>Silence that brings the run up to <paramref name="timestamp"/> (none when it is there already). Advances the run.</summary>
        public long FillTo(long timestamp)
        {
            var silence = Math.Max(0, FrameAt(timestamp) - Position);
            Position += silence;
            if (silence > 0) _started = true;
            return silence;
        }
    }
}
