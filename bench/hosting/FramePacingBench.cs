using System;
using System.Diagnostics;
using System.Threading;
using Platform.Hosting;

namespace Bench.Hosting
{
    /// <summary>
    /// "frame-pacing": 60 fps pacing of frames that fit (11 ms of work each), side by side on this
    /// machine as it is: the frame limiter (a grid on the host clock, sleep then spin), with the
    /// window's microsecond sleep and its short spin and with the default sleep, against a
    /// target-fps wait of the usual kind (after each frame, sleep what is left of 1/60 s since the
    /// frame began, as the window library's wait does without its busy-wait option), which loses
    /// whatever each sleep overshoots, and the same wait spinning its last 5 %.
    /// Rounds alternate so that all see the same load. Prints the rate, the median and the 99th
    /// percentile frame time of each, and the CPU time its waits take a frame (the spinning).
    /// </summary>
    public static class FramePacingBench
    {
        const int FRAMES = 300;
        const int ROUNDS = 3;
        const double WORK_MS = 11;
        const int RATE = 60;

        public static void Run()
        {
            Console.WriteLine();
            Console.WriteLine("Frame pacing at {0} fps, {1} ms of work a frame, {2} frames a round, {3} rounds each, alternating:", RATE, WORK_MS, FRAMES, ROUNDS);
            var window = new Pacing("frame limiter, window's sleep (µs, spin 0.3 ms)");
            var limiter = new Pacing("frame limiter, Thread.Sleep (ms, spin 2 ms)");
            var sleep = new Pacing("sleep what is left of the frame");
            var sleepSpin = new Pacing("sleep 95 % of what is left, spin the rest");
            for (var r = 0; r < ROUNDS; r++)
            {
                if (Desktop.Window.PreciseSleep.Available) Frames(window, r * FRAMES, Limited(new FrameLimiter(sleep: Desktop.Window.PreciseSleep.Sleep, spin: Desktop.Window.PreciseSleep.SPIN)));
                Frames(limiter, r * FRAMES, Limited(new FrameLimiter()));
                Frames(sleep, r * FRAMES, RelativeWait(1.0));
                Frames(sleepSpin, r * FRAMES, RelativeWait(0.95));
            }
            if (Desktop.Window.PreciseSleep.Available) Print(window);
            Print(limiter);
            Print(sleep);
            Print(sleepSpin);
        }

        sealed class Pacing
        {
            public readonly string Name;
            public readonly double[] Intervals = new double[ROUNDS * FRAMES];
            public TimeSpan WaitCpu;

            public Pacing(string name) => Name = name;
        }

        static Action Limited(FrameLimiter limiter)
        {
            limiter.TargetFrameRate = RATE;
            return limiter.Wait;
        }

        static Action RelativeWait(double sleptShare)
        {
            var began = Stopwatch.GetTimestamp();
            return () =>
            {
                var left = 1.0 / RATE - Seconds(Stopwatch.GetTimestamp() - began);
                if (left > 0)
                {
                    var until = Stopwatch.GetTimestamp() + (long)(left * Stopwatch.Frequency);
                    Thread.Sleep(TimeSpan.FromSeconds(left * sleptShare));
                    while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(64);
                }
                began = Stopwatch.GetTimestamp();
            };
        }

        static void Frames(Pacing run, int at, Action wait)
        {
            var last = Stopwatch.GetTimestamp();
            for (var i = 0; i < FRAMES; i++)
            {
                var workUntil = Stopwatch.GetTimestamp() + (long)(WORK_MS / 1000 * Stopwatch.Frequency);
                while (Stopwatch.GetTimestamp() < workUntil) Thread.SpinWait(64);
                var cpu = Environment.CpuUsage.TotalTime;
                wait();
                run.WaitCpu += Environment.CpuUsage.TotalTime - cpu;
                var now = Stopwatch.GetTimestamp();
                run.Intervals[at + i] = Seconds(now - last) * 1000;
                last = now;
            }
        }

        static void Print(Pacing run)
        {
            var intervals = run.Intervals;
            var total = 0.0;
            foreach (var ms in intervals) total += ms;
            var sorted = (double[])intervals.Clone();
            Array.Sort(sorted);
            Console.WriteLine("  {0,-48} {1,6:0.00} fps, median {2:0.00} ms, p99 {3:0.00} ms, max {4:0.00} ms, waits' CPU {5:0.00} ms a frame",
                run.Name, intervals.Length * 1000 / total, sorted[sorted.Length / 2], sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1], sorted[^1],
                run.WaitCpu.TotalMilliseconds / intervals.Length);
        }

        static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;
    }
}
