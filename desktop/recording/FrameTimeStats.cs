using System;
using System.Collections.Generic;
using System.Globalization;

namespace Desktop.Recording
{
    /// <summary>Frame intervals of a measured stretch: mean, median (and the rate it makes), 95th and 99th percentile and longest, in milliseconds.</summary>
    internal sealed class FrameTimeStats
    {
        readonly List<double> _milliseconds = new List<double>();

        public int Count => _milliseconds.Count;

        public void Add(double seconds) => _milliseconds.Add(seconds * 1000.0);

        public double Mean
        {
            get
            {
                if (_milliseconds.Count == 0) return 0;
                var sum = 0.0;
                foreach (var m in _milliseconds) sum += m;
                return sum / _milliseconds.Count;
            }
        }

        public double Percentile(double p)
        {
            if (_milliseconds.Count == 0) return 0;
            var sorted = _milliseconds.ToArray();
            Array.Sort(sorted);
            var index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
            return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
        }

        public double Max
        {
            get
            {
                var max = 0.0;
                foreach (var m in _milliseconds) max = Math.Max(max, m);
                return max;
            }
        }

        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "mean {0:0.00} ms ({5:0.0} fps), median {6:0.00} ms, p95 {1:0.00} ms, p99 {2:0.00} ms, max {3:0.00} ms over {4} frames",
                Mean, Percentile(95), Percentile(99), Max, Count, Mean > 0 ? 1000.0 / Mean : 0, Percentile(50));
    }
}
