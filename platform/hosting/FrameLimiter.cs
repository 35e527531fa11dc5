using System;
using System.Diagnostics;
using System.Threading;

namespace Platform.Hosting
{
    /// <summary>
    /// Paces a real-time host's frame loop (the window's) on the host clock: each frame is due one period after the one
    /// before, so a frame that ran long is made up by the next and the rate holds on average. The
    /// wait sleeps until shortly before the frame is due and spins the rest, because a sleep
    /// wakes up late (<see cref="Thread.Sleep(TimeSpan)"/> counts whole milliseconds), which a
    /// sleep-only wait turns into a lower rate; with a sleep that keeps to the microsecond the spun
    /// part can be short, and so is the CPU time it burns. A frame later than a whole period starts
    /// the count afresh rather than running a burst of frames to catch up.
    /// </summary>
    public sealed class FrameLimiter
    {
        /// <summary>The last part of each wait, spun rather than slept, with the default sleep.</summary>
        public static readonly TimeSpan SPIN = TimeSpan.FromMilliseconds(2);

        readonly Func<long> _now;
        readonly Action<TimeSpan> _sleep;
        readonly long _frequency;
        readonly long _spinTicks;
        long _period;
        long _due;
        int _targetFrameRate;

        /// <param name="now">The clock in ticks of <paramref name="frequency"/> a second; the stopwatch when null.</param>
        /// <param name="sleep">Sleeps at least the given time; <see cref="Thread.Sleep(TimeSpan)"/> when null.</param>
        /// <param name="spin">The last part of each wait, spun; <see cref="SPIN"/> when null.</param>
        public FrameLimiter(Func<long> now = null, long frequency = 0, Action<TimeSpan> sleep = null, TimeSpan? spin = null)
        {
            _now = now ?? Stopwatch.GetTimestamp;
            _frequency = now == null ? Stopwatch.Frequency : frequency;
            if (_frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clock needs a positive frequency.");
            _sleep = sleep ?? Thread.Sleep;
            _spinTicks = (long)((spin ?? SPIN).TotalSeconds * _frequency);
        }

        /// <summary>Frames a second to pace to; 0 or less does not wait at all.</summary>
        public int TargetFrameRate
        {
            get => _targetFrameRate;
            set
            {
                _targetFrameRate = Math.Max(0, value);
                _period = _targetFrameRate == 0 ? 0 : _frequency / _targetFrameRate;
                _due = 0;
            }
        }

        /// <summary>At the end of a frame: waits until the next one is due.</summary>
        public void Wait()
        {
            if (_period == 0) return;
            var now = _now();
            _due = _due == 0 ? now + _period : _due + _period;
            if (now - _due > _period) _due = now;
            while (true)
            {
                var left = _due - _now();
                if (left <= 0) return;
                if (left > _spinTicks) _sleep(TimeSpan.FromSeconds((left - _spinTicks) / (double)_frequency));
                else Thread.SpinWait(64);
            }
        }
    }
}
