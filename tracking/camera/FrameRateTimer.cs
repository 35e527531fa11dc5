using System;
using System.Diagnostics;
using System.Threading;

namespace Tracking.Camera
{
    /// <summary>
    /// Hands out frames at a steady rate in real time: each frame is due one period after the
    /// previous one, so waiting and decoding do not add up to drift. A consumer that is late can
    /// skip the frames it missed (<see cref="SkipOverdue"/>); one that stopped for longer than
    /// <see cref="MAX_LAG_SECONDS"/> starts a new schedule from now instead.
    /// </summary>
    internal sealed class FrameRateTimer
    {
        /// <summary>Lateness after which the schedule restarts instead of skipping frames.</summary>
        public const double MAX_LAG_SECONDS = 1;

        // Stop wakes the wait through the gate; nothing here needs disposing.
        readonly object _gate = new object();
        bool _stopped;
        readonly long _period;
        readonly long _maxLag;
        long _next;

        public FrameRateTimer(double frameRate)
        {
            FrameRate = frameRate;
            _period = Math.Max(1, (long)Math.Round(Stopwatch.Frequency / frameRate));
            _maxLag = (long)(Stopwatch.Frequency * MAX_LAG_SECONDS);
        }

        public double FrameRate { get; }

        /// <summary>Waits until the next frame is due; false when stopped. The first frame is due at once.</summary>
        public bool WaitForNextFrame()
        {
            long now = Stopwatch.GetTimestamp();
            if (_next == 0 || now - _next > _maxLag) _next = now;
            while (now < _next)
            {
                int milliseconds = (int)Math.Ceiling((_next - now) * 1000.0 / Stopwatch.Frequency);
                lock (_gate)
                {
                    if (_stopped || Monitor.Wait(_gate, Math.Max(1, milliseconds)) || _stopped) return false;
                }
                now = Stopwatch.GetTimestamp();
            }
            _next += _period;
            lock (_gate) return !_stopped;
        }

        /// <summary>
        /// How many frames were due and missed before the one due now; the schedule moves past
        /// them. 0 when on time, and when so late that <see cref="WaitForNextFrame"/> will restart the schedule.
        /// </summary>
        public int SkipOverdue()
        {
            if (_next == 0) return 0;
            long late = Stopwatch.GetTimestamp() - _next;
            if (late < _period || late > _maxLag) return 0;
            int frames = (int)(late / _period);
            _next += frames * _period;
            return frames;
        }

        /// <summary>Wakes a waiting <see cref="WaitForNextFrame"/>, which then returns false, as does every later one.</summary>
        public void Stop()
        {
            lock (_gate)
            {
                _stopped = true;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
