using System;
using System.Collections.Generic;
using Lib.Hosting;

namespace Platform.Hosting
{
    /// <summary>A root object of the engine that survives scene changes and owns timer routines.</summary>
    internal sealed class HostRoot : IHostRoot
    {
        readonly Engine _engine;
        readonly List<HostTimer> _timers = new List<HostTimer>();

        public HostRoot(Engine engine, string name, IFrameCallbacks callbacks)
        {
            _engine = engine;
            Name = name;
            Callbacks = callbacks;
        }

        public string Name { get; }
        public IFrameCallbacks Callbacks { get; }
        public bool Destroyed { get; private set; }

        public IDisposable StartTimer(float period, Action onElapsed)
        {
            var timer = new HostTimer(period, _engine.Clock.FrameTime, onElapsed);
            _timers.Add(timer);
            return timer;
        }

        public void StopTimers()
        {
            foreach (var t in _timers) t.Dispose();
            _timers.Clear();
        }

        internal void CheckTimers(float now)
        {
            var stopped = false;
            for (var i = 0; i < _timers.Count; i++)
            {
                _timers[i].Check(now);
                stopped |= _timers[i].Stopped;
            }
            if (stopped) _timers.RemoveAll(t => t.Stopped);
        }

        public void Destroy()
        {
            if (Destroyed) return;
            Destroyed = true;
            StopTimers();
            _engine.RemoveRoot(this);
        }
    }
}
