using System;

namespace Platform.Hosting
{
    /// <summary>A repeating wait checked once per frame after the update.</summary>
    internal sealed class HostTimer : IDisposable
    {
        readonly float _period;
        readonly Action _onElapsed;
        float _start;

        public HostTimer(float period, float now, Action onElapsed)
        {
            _period = period;
            _start = now;
            _onElapsed = onElapsed;
        }

        public bool Stopped { get; private set; }

        public void Check(float now)
        {
            if (Stopped) return;
            if ((_start - now) + _period > 0f) return;
            _start = now;
            _onElapsed();
        }

        public void Dispose() => Stopped = true;
    }
}
