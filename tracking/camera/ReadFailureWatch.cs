using System.Diagnostics;

namespace Tracking.Camera
{
    /// <summary>
    /// Decides when a camera's failed reads mean it is gone: after <see cref="MaxFailures"/> in a row,
    /// or when reads have gone on failing for <see cref="MaxSeconds"/> (one slow read can be most
    /// of that). Times are <see cref="Stopwatch"/> timestamps.
    /// </summary>
    internal struct ReadFailureWatch
    {
        int _failures;
        long _failingSince;

        public ReadFailureWatch(int maxFailures, double maxSeconds)
        {
            MaxFailures = maxFailures;
            MaxSeconds = maxSeconds;
            _failures = 0;
            _failingSince = 0;
        }

        public int MaxFailures { get; }
        public double MaxSeconds { get; }

        /// <summary>Counts a read that began at <paramref name="started"/> and had failed by <paramref name="now"/>; true when the camera counts as gone.</summary>
        public bool Failed(long started, long now)
        {
            if (_failures++ == 0) _failingSince = started;
            return _failures >= MaxFailures || (now - _failingSince) >= MaxSeconds * Stopwatch.Frequency;
        }
    }
}
