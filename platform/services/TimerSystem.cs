using System;
using System.Collections.Generic;
using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>
    /// Main-thread timers on the engine's frame clock (<see cref="EngineClock.FrameTime"/>, seconds):
    /// a timer comes due when the frame time reaches its due time and fires during the update of
    /// that frame. The frame clock follows real time in the window and the manual clock in tests.
    /// A repeating timer keeps its phase: after a stall it fires once and its next due time is the
    /// next multiple of its period after the start that lies ahead.
    /// </summary>
    public sealed class TimerSystem : ServiceSystem, IEngineSystem
    {
        // Frame times are floats; sums of frame steps land a hair short of the exact instant.
        const double TOLERANCE = 1e-4;

        readonly List<Timer> _timers = new List<Timer>();
        // While an update walks the list, a stopped timer is only marked; the update takes it out after.
        bool _updating;

        TimerSystem(Engine engine) : base(engine)
        {
        }

        /// <summary>The engine's timers, added to it on first use.</summary>
        public static TimerSystem Of(Engine engine)
        {
            var system = engine.GetSystem<TimerSystem>();
            if (system != null) return system;
            system = new TimerSystem(engine);
            engine.AddSystem(system);
            return system;
        }

        public int ActiveCount => _timers.Count;

        /// <summary>Calls <paramref name="tick"/> every <paramref name="periodSeconds"/> of frame time until disposed.</summary>
        public IDisposable Every(double periodSeconds, Action tick)
        {
            if (!(periodSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(periodSeconds), "A repeating timer needs a positive period.");
            return Start(periodSeconds, true, tick);
        }

        /// <summary>Calls <paramref name="tick"/> once, <paramref name="delaySeconds"/> of frame time from now (at the earliest in the next update).</summary>
        public IDisposable After(double delaySeconds, Action tick)
        {
            if (delaySeconds < 0 || double.IsNaN(delaySeconds)) throw new ArgumentOutOfRangeException(nameof(delaySeconds), "A delay cannot be negative.");
            return Start(delaySeconds, false, tick);
        }

        Timer Start(double period, bool repeating, Action tick)
        {
            ArgumentNullException.ThrowIfNull(tick);
            var timer = new Timer(this, Engine.Clock.FrameTime + period, period, repeating, tick);
            _timers.Add(timer);
            return timer;
        }

        public void Update()
        {
            if (_timers.Count == 0) return;
            double now = Engine.Clock.FrameTime;
            // Timers started by a tick go after the ones counted here: they wait for the next update.
            var count = _timers.Count;
            _updating = true;
            try
            {
                // A tick that quits the engine empties the list.
                for (var i = 0; i < count && i < _timers.Count; i++)
                {
                    var timer = _timers[i];
                    if (timer.Stopped || now + TOLERANCE < timer.Due) continue;
                    if (timer.Repeating)
                    {
                        var behind = Math.Floor((now + TOLERANCE - timer.Due) / timer.Period) + 1;
                        timer.Due += behind * timer.Period;
                    }
                    else
                    {
                        timer.Stopped = true;
                    }
                    try
                    {
                        timer.Tick();
                    }
                    catch (Exception e)
                    {
                        Engine.Log.Exception(e);
                    }
                }
            }
            finally
            {
                _updating = false;
            }
            _timers.RemoveAll(IsStopped);
        }

        static readonly Predicate<Timer> IsStopped = t => t.Stopped;

        public void Quit()
        {
            foreach (var t in _timers) t.Stopped = true;
            _timers.Clear();
        }

        sealed class Timer : IDisposable
        {
            readonly TimerSystem _owner;

            public Timer(TimerSystem owner, double due, double period, bool repeating, Action tick)
            {
                _owner = owner;
                Due = due;
                Period = period;
                Repeating = repeating;
                Tick = tick;
            }

            public double Due;
            public readonly double Period;
            public readonly bool Repeating;
            public readonly Action Tick;
            public bool Stopped;

            public void Dispose()
            {
                if (Stopped) return;
                Stopped = true;
                if (!_owner._updating) _owner._timers.Remove(this);
            }
        }
    }
}
