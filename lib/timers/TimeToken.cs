namespace Lib.Timers
{
    /// <summary>A wait of a number of seconds that began at a given clock value.</summary>
    public readonly struct TimeToken
    {
        readonly float _start;
        readonly float _delay;

        public TimeToken(float delay, float now)
        {
            _start = now;
            _delay = delay;
        }

        public bool KeepWaiting(float now) => TimeLeft(now) > 0f;

        public float TimeLeft(float now)
        {
            // Single precision, in this order: the result must match the host's float clock.
            float elapsedNegative = _start - now;
            return elapsedNegative + _delay;
        }
    }
}
