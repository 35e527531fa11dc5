using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace Desktop.Window
{
    /// <summary>
    /// A sleep that keeps to the microsecond where the system has nanosleep (Linux, macOS): the
    /// frame limiter then spins only the last fraction of a millisecond of its wait. Elsewhere
    /// <see cref="Thread.Sleep(TimeSpan)"/>, which counts whole milliseconds, and the longer spin.
    /// </summary>
    internal static class PreciseSleep
    {
        /// <summary>What the limiter spins after a nanosleep: the usual lateness of its wake-up on an idle machine, and some.</summary>
        public static readonly TimeSpan SPIN = TimeSpan.FromMilliseconds(0.3);

        [StructLayout(LayoutKind.Sequential)]
        struct TimeSpec
        {
            public IntPtr Seconds;
            public IntPtr Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
        static extern int NanoSleep(ref TimeSpec request, IntPtr remaining);

        public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

        public static void Sleep(TimeSpan time)
        {
            if (time <= TimeSpan.Zero) return;
            if (!Available)
            {
                Thread.Sleep(time);
                return;
            }
            var nanos = time.Ticks * 100;
            var request = new TimeSpec
            {
                Seconds = checked((IntPtr)(nanos / 1_000_000_000)),
                Nanoseconds = checked((IntPtr)(nanos % 1_000_000_000)),
            };
            // A signal cuts the sleep short: the limiter looks at the clock and sleeps the rest.
            _ = NanoSleep(ref request, IntPtr.Zero);
        }
    }
}
