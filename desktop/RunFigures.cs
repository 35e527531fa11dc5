using System;
using System.Globalization;

namespace Desktop
{
    /// <summary>The --debug line at the end of a run: frames, time and the garbage collections the run took.</summary>
    internal static class RunFigures
    {
        public static string Line(long frames, TimeSpan elapsed) =>
            string.Format(CultureInfo.InvariantCulture,
                "Mofeo: {0} frames in {1:F1} s; GC collections gen0 {2}, gen1 {3}, gen2 {4}; {5:F1} MB allocated on the main thread",
                frames, elapsed.TotalSeconds, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
                GC.GetAllocatedBytesForCurrentThread() / 1048576.0);
    }
}
