using System;
using System.Diagnostics;

namespace Platform.Recording
{
    /// <summary>
    /// Wall-clock recording time in nanoseconds, starting at zero when the clock starts. Time spent
    /// paused does not count; once stopped the clock stays at the time it stopped. Thread-safe: the
    /// microphone thread stamps its buffers while the main thread stamps frames.
    /// </summary>
    public sealed class RealtimeClock : IRecordingClock
    {
        public const long NANOS_PER_SECOND = 1_000_000_000L;

        readonly object _lock = new object();
        long _startTicks;
        long _frozenNanos;
        bool _started;
        bool _paused;
        bool _stopped;

        /// <param name="start">Start counting at once (the default); otherwise the clock reads 0 until <see cref="Start"/>.</param>
        public RealtimeClock(bool start = true)
        {
            if (start) Start();
        }

        public bool IsRunning
        {
            get
            {
                lock (_lock) return _started && !_paused && !_stopped;
            }
        }

        public bool IsPaused
        {
            get
            {
                lock (_lock) return _paused;
            }
        }

        public bool IsStopped
        {
            get
            {
                lock (_lock) return _stopped;
            }
        }

        public long Timestamp
        {
            get
            {
                lock (_lock) return Now();
            }
        }

        public double TimestampSeconds => Timestamp / (double)NANOS_PER_SECOND;

        /// <summary>Exact while the clock runs: both count from the same stopwatch.</summary>
        public long FromDeviceTime(long deviceNanos)
        {
            lock (_lock)
            {
                if (!_started) return deviceNanos - DeviceTime.Now;
                if (_paused || _stopped) return deviceNanos - DeviceTime.Now + _frozenNanos;
                return deviceNanos - TicksToNanos(_startTicks);
            }
        }

        /// <summary>Starts counting from zero; does nothing once started.</summary>
        public void Start()
        {
            lock (_lock)
            {
                if (_started) return;
                _started = true;
                _startTicks = Stopwatch.GetTimestamp();
            }
        }

        public void Pause()
        {
            lock (_lock)
            {
                if (!_started || _paused || _stopped) return;
                _frozenNanos = Now();
                _paused = true;
            }
        }

        public void Resume()
        {
            lock (_lock)
            {
                if (!_paused || _stopped) return;
                _paused = false;
                _startTicks = Stopwatch.GetTimestamp() - NanosToTicks(_frozenNanos);
            }
        }

        /// <summary>Freezes the clock for good.</summary>
        public void Stop()
        {
            lock (_lock)
            {
                if (_stopped) return;
                _frozenNanos = Now();
                _stopped = true;
            }
        }

        long Now()
        {
            if (!_started) return 0;
            if (_paused || _stopped) return _frozenNanos;
            return TicksToNanos(Stopwatch.GetTimestamp() - _startTicks);
        }

        static long TicksToNanos(long ticks) => (long)(ticks * (NANOS_PER_SECOND / (double)Stopwatch.Frequency));

        static long NanosToTicks(long nanos) => (long)(nanos * (Stopwatch.Frequency / (double)NANOS_PER_SECOND));
    }
}
