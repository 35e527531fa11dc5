using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;

namespace Bench
{
    /// <summary>Mean time and allocated bytes of one operation, as the median over rounds.</summary>
    public readonly struct Sample
    {
        public readonly double Ns;
        public readonly double Bytes;

        public Sample(double ns, double bytes)
        {
            Ns = ns;
            Bytes = bytes;
        }

        public static Sample operator -(Sample a, Sample b) => new Sample(a.Ns - b.Ns, a.Bytes - b.Bytes);
        public static Sample operator /(Sample a, double d) => new Sample(a.Ns / d, a.Bytes / d);
        public static Sample operator *(Sample a, double d) => new Sample(a.Ns * d, a.Bytes * d);
    }

    /// <summary>One contender: <see cref="Batch"/>(n) performs n calls of <see cref="OpsPerCall"/> operations each.</summary>
    public sealed class Contender
    {
        public string Name;
        public bool Ours;
        public Action<int> Batch;
        public int OpsPerCall = 1;
        // When set, every round runs exactly this many calls instead of a calibrated count.
        public int FixedCalls;
        public Sample Result;
    }

    /// <summary>One line of the table: contenders measured side by side for the same work.</summary>
    public sealed class Case
    {
        public string Title;
        public string Unit;
        // Publishing and idle frames have nothing to allocate: anything above zero fails.
        public bool MustBeZero;
        public string Note;
        public readonly List<Contender> Contenders = new List<Contender>();

        public Case Add(string name, bool ours, Action<int> batch, int opsPerCall = 1, int fixedCalls = 0)
        {
            Contenders.Add(new Contender { Name = name, Ours = ours, Batch = batch, OpsPerCall = opsPerCall, FixedCalls = fixedCalls });
            return this;
        }
    }

    public static class Measure
    {
        public const int ROUNDS = 9;
        const double WARMUP_SECONDS = 0.35;
        // Enough for first-use allocations (static set-up, pools filling) to be over; bytes need no tiering.
        const double CHECK_WARMUP_SECONDS = 0.05;
        const double ROUND_SECONDS = 0.04;

        /// <summary>
        /// Set for a run of the allocation checks only: cases without the zero rule are not measured
        /// (their results stay empty), and of the others only our own contenders, with a short warm-up.
        /// </summary>
        public static bool ChecksOnly;

        /// <summary>Warms up every contender, then runs the rounds interleaved so drift hits all alike.</summary>
        public static void Run(Case c)
        {
            if (ChecksOnly)
            {
                if (!c.MustBeZero) return;
                // The results land on the contender objects, which both cases share.
                var ours = new Case { Title = c.Title, Unit = c.Unit, MustBeZero = true };
                ours.Contenders.AddRange(c.Contenders.Where(x => x.Ours));
                Measured(ours);
                return;
            }
            Measured(c);
        }

        static void Measured(Case c)
        {
            var calls = new int[c.Contenders.Count];
            for (var i = 0; i < c.Contenders.Count; i++) calls[i] = WarmUp(c.Contenders[i]);

            var ns = new double[c.Contenders.Count][];
            var bytes = new double[c.Contenders.Count][];
            for (var i = 0; i < c.Contenders.Count; i++)
            {
                ns[i] = new double[ROUNDS];
                bytes[i] = new double[ROUNDS];
            }

            for (var r = 0; r < ROUNDS; r++)
            {
                for (var k = 0; k < c.Contenders.Count; k++)
                {
                    // Rotate the order per round.
                    var i = (k + r) % c.Contenders.Count;
                    var one = c.Contenders[i];
                    var n = calls[i];
                    var b0 = GC.GetAllocatedBytesForCurrentThread();
                    var t0 = Stopwatch.GetTimestamp();
                    one.Batch(n);
                    var t1 = Stopwatch.GetTimestamp();
                    var b1 = GC.GetAllocatedBytesForCurrentThread();
                    double ops = (double)n * one.OpsPerCall;
                    ns[i][r] = (t1 - t0) * (1e9 / Stopwatch.Frequency) / ops;
                    bytes[i][r] = (b1 - b0) / ops;
                }
            }

            for (var i = 0; i < c.Contenders.Count; i++)
                c.Contenders[i].Result = new Sample(Median(ns[i]), Median(bytes[i]));
        }

        /// <summary>A single contender measured alone (used for baselines).</summary>
        public static Sample RunOne(Action<int> batch, int opsPerCall = 1, int fixedCalls = 0)
        {
            var c = new Case { Title = "baseline" }.Add("baseline", false, batch, opsPerCall, fixedCalls);
            Run(c);
            return c.Contenders[0].Result;
        }

        // Runs long enough for tiered compilation to settle; returns the calls per round.
        static int WarmUp(Contender c)
        {
            var n = 1;
            var perCall = 0.0;
            while (true)
            {
                var t0 = Stopwatch.GetTimestamp();
                c.Batch(n);
                var s = Seconds(t0);
                if (s >= 0.002 || n >= 1 << 26)
                {
                    perCall = s / n;
                    break;
                }
                n *= 2;
            }
            var start = Stopwatch.GetTimestamp();
            var runs = 0;
            while (Seconds(start) < (ChecksOnly ? CHECK_WARMUP_SECONDS : WARMUP_SECONDS) || runs < 3)
            {
                var t0 = Stopwatch.GetTimestamp();
                c.Batch(n);
                perCall = Seconds(t0) / n;
                runs++;
            }
            if (c.FixedCalls > 0) return c.FixedCalls;
            return Math.Max(1, (int)Math.Min(int.MaxValue / 2, ROUND_SECONDS / Math.Max(perCall, 1e-12)));
        }

        static double Seconds(long since) => (Stopwatch.GetTimestamp() - since) / (double)Stopwatch.Frequency;

        static double Median(double[] values)
        {
            var copy = (double[])values.Clone();
            Array.Sort(copy);
            var m = copy.Length / 2;
            return copy.Length % 2 == 1 ? copy[m] : (copy[m - 1] + copy[m]) / 2;
        }
    }
}
