using System;
using System.Diagnostics;
using System.Globalization;

namespace Desktop
{
    /// <summary>
    /// The --debug line at the end of a run: frames, time and the garbage collections of the whole
    /// run and of its steady part (after the start-up's loading, from <see cref="STEADY_AFTER_SECONDS"/> on).
    /// </summary>
    internal sealed class RunFigures
    {
        public const double STEADY_AFTER_SECONDS = 30;

        readonly Stopwatch _clock = Stopwatch.StartNew();
        Snapshot _steady;

        readonly struct Snapshot
        {
            public readonly bool Taken;
            public readonly long Frame;
            public readonly double Seconds;
            public readonly int Gen0, Gen1, Gen2;
            public readonly long MainThreadBytes;

            public Snapshot(long frame, double seconds)
            {
                Taken = true;
                Frame = frame;
                Seconds = seconds;
                Gen0 = GC.CollectionCount(0);
                Gen1 = GC.CollectionCount(1);
                Gen2 = GC.CollectionCount(2);
                MainThreadBytes = GC.GetAllocatedBytesForCurrentThread();
            }
        }

        /// <summary>Called on the main thread before each frame.</summary>
        public void BeforeFrame(long frame)
        {
            if (!_steady.Taken && _clock.Elapsed.TotalSeconds >= STEADY_AFTER_SECONDS) _steady = new Snapshot(frame, _clock.Elapsed.TotalSeconds);
        }

        public string Line(long frames)
        {
            var end = new Snapshot(frames, _clock.Elapsed.TotalSeconds);
            var line = Describe("Mofeo: " + frames + " frames", end, default);
            return _steady.Taken ? line + "; " + Describe("from " + STEADY_AFTER_SECONDS + " s on", end, _steady) : line;
        }

        static string Describe(string what, in Snapshot end, in Snapshot from) =>
            string.Format(CultureInfo.InvariantCulture,
                "{0} in {1:F1} s: GC collections gen0 {2}, gen1 {3}, gen2 {4}, {5:F1} MB allocated on the main thread ({6:F0} B per frame)",
                what, end.Seconds - from.Seconds, end.Gen0 - from.Gen0, end.Gen1 - from.Gen1, end.Gen2 - from.Gen2,
                (end.MainThreadBytes - from.MainThreadBytes) / 1048576.0,
                (end.MainThreadBytes - from.MainThreadBytes) / (double)Math.Max(1, end.Frame - from.Frame));
    }
}
