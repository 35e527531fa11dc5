using System;

namespace Platform.Recording
{
    /// <summary>
    /// Stamps a run of sample buffers with when their last sample was heard: the start plus the
    /// samples counted so far, on the <see cref="DeviceTime"/> base. Never later than the moment a
    /// buffer arrives (a sample cannot come before it was heard); when the count falls more than
    /// <see cref="MaxLag"/> behind that moment, the device lost time (it stalled or was suspended)
    /// and the count starts again from the arrival.
    /// </summary>
    public sealed class SampleStamps
    {
        public const long DEFAULT_MAX_LAG = 3_000_000_000L;

        readonly int _sampleRate;
        long _start;
        long _frames;

        public SampleStamps(int sampleRate, long start, long maxLag = DEFAULT_MAX_LAG)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
            _sampleRate = sampleRate;
            _start = start;
            MaxLag = maxLag;
        }

        public long MaxLag { get; }

        /// <summary>The stamp of a buffer of <paramref name="frames"/> sample frames that arrived at <paramref name="arrival"/>.</summary>
        public long Next(int frames, long arrival)
        {
            _frames += frames;
            var stamp = _start + DeviceTime.Of(_frames, _sampleRate);
            if (stamp > arrival || arrival - stamp > MaxLag)
            {
                _start = arrival - DeviceTime.Of(_frames, _sampleRate);
                stamp = arrival;
            }
            return stamp;
        }
    }
}
