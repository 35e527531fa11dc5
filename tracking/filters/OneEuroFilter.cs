using System;

namespace Tracking.Filters
{
    /// <summary>
    /// The one-euro filter (Casiez, Roussel, Vogel 2012) on groups of values (points of 2 or 3
    /// coordinates, a quaternion's 4): a low-pass whose cut-off rises with the speed of the
    /// signal, so a still face does not jitter and a moving one does not lag. Each group's
    /// cut-off follows the length of that group's speed vector.
    /// </summary>
    public sealed class OneEuroFilter
    {
        readonly float[] _value;
        readonly float[] _speed;
        readonly int _group;
        bool _started;
        double _lastTime;

        /// <param name="size">Number of values.</param>
        /// <param name="minCutoff">Cut-off in Hz at rest: lower removes more jitter.</param>
        /// <param name="beta">How fast the cut-off rises with speed (per unit of the values per second): higher lags less.</param>
        /// <param name="speedCutoff">Cut-off in Hz for the speed estimate.</param>
        /// <param name="groupSize">Values per group (0: all values are one group); must divide <paramref name="size"/>.</param>
        public OneEuroFilter(int size, float minCutoff, float beta, float speedCutoff = 1f, int groupSize = 0)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
            _group = groupSize <= 0 ? size : groupSize;
            if (size % _group != 0) throw new ArgumentException("The group size must divide the size.", nameof(groupSize));
            _value = new float[size];
            _speed = new float[size];
            MinCutoff = minCutoff;
            Beta = beta;
            SpeedCutoff = speedCutoff;
        }

        public float MinCutoff { get; set; }
        public float Beta { get; set; }
        public float SpeedCutoff { get; set; }
        public int Size => _value.Length;

        /// <summary>Forget the past: the next sample is taken as it is.</summary>
        public void Reset() => _started = false;

        /// <summary>Filters <paramref name="values"/> in place, sampled at <paramref name="time"/> seconds.</summary>
        public void Filter(Span<float> values, double time)
        {
            if (values.Length != _value.Length) throw new ArgumentException("Expected " + _value.Length + " values.", nameof(values));
            var dt = time - _lastTime;
            if (!_started || dt <= 0 || dt > 1.0)
            {
                // First sample, a clock that went back, or a long gap: start again from here.
                values.CopyTo(_value);
                Array.Clear(_speed);
                _started = true;
                _lastTime = time;
                return;
            }
            _lastTime = time;
            var aSpeed = Alpha(SpeedCutoff, dt);
            for (var start = 0; start < values.Length; start += _group)
            {
                var end = start + _group;
                var speed2 = 0f;
                for (var i = start; i < end; i++)
                {
                    var raw = (float)((values[i] - _value[i]) / dt);
                    _speed[i] += aSpeed * (raw - _speed[i]);
                    speed2 += _speed[i] * _speed[i];
                }
                var a = Alpha(MinCutoff + Beta * MathF.Sqrt(speed2), dt);
                for (var i = start; i < end; i++)
                {
                    _value[i] += a * (values[i] - _value[i]);
                    values[i] = _value[i];
                }
            }
        }

        static float Alpha(float cutoff, double dt)
        {
            var tau = 1.0 / (2.0 * Math.PI * Math.Max(cutoff, 1e-3f));
            return (float)(1.0 / (1.0 + tau / dt));
        }
    }
}
