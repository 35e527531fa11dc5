using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using System.Runtime;
using Lib.Async;
using Platform.Hosting;

namespace Bench
{
    public static class Program
    {
        // Timing within this much of the best peer counts as a tie.
        const double TIME_TOLERANCE = 1.05;
        // Slack for the frame cost taken out of the routine lines.
        const double BYTES_TOLERANCE = 0.5;

        public static int Main(string[] args)
        {
            CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            var total = Stopwatch.StartNew();
            Console.WriteLine("Mofeo runtime bench: {0}, {1} GC, {2} rounds (median), Release={3}",
                Environment.Version, GCSettings.IsServerGC ? "server" : "workstation", Measure.ROUNDS, IsRelease());

            // "--checks" runs only the zero-allocation checks of the runtime, of scene frames and of the
            // whole app (idle start screen, frames with 1 and 6 tracked faces), without
            // peers or timings: the quick run CI makes.
            if (args.Contains("--checks")) return AllocationChecks(total);

            // "tracking-eval FOLDER": the tracker on a folder of photos with a landmarks.xml.
            var eval = Array.IndexOf(args, "tracking-eval");
            if (eval >= 0)
            {
                if (args.Length <= eval + 1)
                {
                    Console.Error.WriteLine("usage: tracking-eval FOLDER (photos with a landmarks.xml)");
                    return 2;
                }
                return Tracking.TrackingEval.Run(args[eval + 1]);
            }

            // "tracking-videos" runs only the tracker on the test videos.
            if (args.Contains("tracking-videos"))
            {
                Tracking.VideoBench.Run();
                return 0;
            }

            // "kill-loop [SIGTERMS] [SIGKILLS]": the window app ended at random moments, and what its journal kept;
            // "kill-loop sigkill [SIGKILLS]": SIGKILLs only.
            var killLoop = Array.IndexOf(args, "kill-loop");
            if (killLoop >= 0)
            {
                int Count(int at, int otherwise) => args.Length > at && int.TryParse(args[at], out var n) ? n : otherwise;
                var sigkillOnly = args.Length > killLoop + 1 && args[killLoop + 1] == "sigkill";
                var problems = sigkillOnly
                    ? Reliability.KillLoop.Run(0, Count(killLoop + 2, 24))
                    : Reliability.KillLoop.Run(Count(killLoop + 1, 24), Count(killLoop + 2, 12));
                Console.WriteLine("{0} record(s) lost, file(s) unreadable or runs not quitting in order; total run {1:F1} s", problems, total.Elapsed.TotalSeconds);
                return problems == 0 ? 0 : 1;
            }

            // "record-log" runs only the cost per record of the journal's record log.
            if (args.Contains("record-log"))
            {
                Reliability.RecordLogBench.Run();
                return 0;
            }

            // "mask-reload" runs only the time from a user mask's edit to the face.
            if (args.Contains("mask-reload")) return Masks.MaskReloadBench.Run() ? 0 : 1;

            // "journal" runs only the journal's main-thread steps with a large queue.
            if (args.Contains("journal"))
            {
                JournalBench.Run();
                return 0;
            }

            // "frame-pacing" runs only the 60 fps pacing of the window's loop against a target-fps wait.
            if (args.Contains("frame-pacing"))
            {
                Hosting.FramePacingBench.Run();
                return 0;
            }

            // "virtual-camera" runs only the virtual camera output's main-thread cost at 1280 x 720.
            if (args.Contains("virtual-camera"))
            {
                var ok = Recording.VirtualCameraBench.Run();
                return ok ? 0 : 1;
            }

            // "segmentation" runs only the background's person segmentation figures (worker and main thread).
            if (args.Contains("segmentation"))
            {
                Effects.SegmentationBench.Run();
                return 0;
            }

            // "tracking" runs only the face tracking figures.
            if (args.Contains("tracking"))
            {
                var trackingFailed = Tracking.TrackingBench.Run();
                Console.WriteLine();
                Console.WriteLine("{0} check(s) failed; total run {1:F1} s", trackingFailed, total.Elapsed.TotalSeconds);
                return trackingFailed == 0 ? 0 : 1;
            }

            // "subjects" runs only the subject publish lines.
            if (args.Contains("subjects"))
            {
                var subjects = SubjectBench.Cases().Select(Timed).ToList();
                Console.WriteLine();
                foreach (var c in subjects) PrintCase(c);
                return 0;
            }

            var cases = new List<Case>();
            // "app" runs only the whole-app frames.
            var appOnly = args.Contains("app");
            // "runtime" runs only the runtime library's lines.
            var runtimeOnly = args.Contains("runtime");
            // "faces" runs only the face mesh upload frames.
            var facesOnly = args.Contains("faces");
            if (!appOnly && !facesOnly) RuntimeCases(cases, runtimeOnly);
            if (!runtimeOnly && !facesOnly) cases.AddRange(AppFrameBench.Cases());
            if (!runtimeOnly) cases.AddRange(FaceMeshBench.Cases());

            Console.WriteLine();
            foreach (var c in cases) PrintCase(c);
            Console.WriteLine();
            Console.WriteLine("Verdicts (time: within {0:P0} of the best peer; bytes: no more than the best peer; zero: 0 B where nothing should be allocated)",
                TIME_TOLERANCE - 1);
            var failed = 0;
            foreach (var c in cases) failed += PrintVerdicts(c);
            var everything = !appOnly && !runtimeOnly && !facesOnly;
            if (everything) failed += Tracking.TrackingBench.Run();
            if (everything) JournalBench.Run();
            if (everything) Reliability.RecordLogBench.Run();
            Console.WriteLine();
            Console.WriteLine("{0} check(s) failed; total run {1:F1} s", failed, total.Elapsed.TotalSeconds);
            return failed == 0 ? 0 : 1;
        }

        static int AllocationChecks(Stopwatch total)
        {
            Measure.ChecksOnly = true;
            var cases = new List<Case>();
            RuntimeCases(cases, false);
            cases.AddRange(AppFrameBench.Cases());
            cases.AddRange(FaceMeshBench.Cases());
            Console.WriteLine();
            Console.WriteLine("Allocation checks (0 B where nothing should be allocated)");
            var failed = 0;
            foreach (var c in cases.Where(x => x.MustBeZero))
                foreach (var one in c.Contenders.Where(x => x.Ours))
                {
                    var zero = one.Result.Bytes == 0;
                    if (!zero) failed++;
                    Console.WriteLine("  {0,-4} {1} [{2}]: {3:F2} B per {4}", zero ? "ok" : "FAIL", c.Title.Trim(), one.Name, one.Result.Bytes, c.Unit);
                }
            Console.WriteLine("{0} allocation check(s) failed; total run {1:F1} s", failed, total.Elapsed.TotalSeconds);
            return failed == 0 ? 0 : 1;
        }

        static void RuntimeCases(List<Case> cases, bool runtimeOnly)
        {
            foreach (var c in SubjectBench.Cases()) cases.Add(Timed(c));
            foreach (var c in ScopeBench.Cases()) cases.Add(Timed(c));

            var driver = new HeadlessDriver();
            if (!Sch.TryInit()) throw new InvalidOperationException("The runtime was already running.");
            driver.Frames(10);
            cases.AddRange(RoutineBench.Cases(driver));
            if (!runtimeOnly) cases.AddRange(IdleFrameBench.Cases(driver));
            driver.Dispose();
            ScheduleRunner.Shutdown();
            if (!runtimeOnly) cases.AddRange(SceneFrameBench.Cases());
        }

        static Case Timed(Case c)
        {
            Measure.Run(c);
            return c;
        }

        static Sample? BestPeer(Case c, out string timeName, out string bytesName)
        {
            timeName = bytesName = null;
            var peers = c.Contenders.Where(x => !x.Ours).ToList();
            if (peers.Count == 0 || c.Contenders.All(x => !x.Ours)) return null;
            var t = peers.OrderBy(x => x.Result.Ns).First();
            var b = peers.OrderBy(x => x.Result.Bytes).First();
            timeName = t.Name;
            bytesName = b.Name;
            return new Sample(t.Result.Ns, b.Result.Bytes);
        }

        static void PrintCase(Case c)
        {
            Console.WriteLine("== {0}  (per {1})", c.Title, c.Unit);
            if (c.Note != null) Console.WriteLine("   " + c.Note);
            var best = BestPeer(c, out _, out _);
            Console.WriteLine("   {0,-40} {1,12} {2,8} {3,10} {4,8}", "contender", "ns/op", "x best", "B/op", "x best");
            foreach (var one in c.Contenders)
            {
                var r = one.Result;
                var timeRatio = best.HasValue ? Ratio(r.Ns, best.Value.Ns) : "n/a";
                var bytesRatio = best.HasValue ? BytesRatio(r.Bytes, best.Value.Bytes) : "n/a";
                Console.WriteLine("   {0,-40} {1,12:F2} {2,8} {3,10:F2} {4,8}",
                    (one.Ours ? "* " : "  ") + one.Name, r.Ns, timeRatio, r.Bytes, bytesRatio);
            }
            // Ours against every peer, one by one.
            foreach (var ours in c.Contenders.Where(x => x.Ours))
                foreach (var peer in c.Contenders.Where(x => !x.Ours))
                    Console.WriteLine("   {0} / {1}: {2:F2} / {3:F2} ns = {4}x, {5:F2} / {6:F2} B",
                        ours.Name, peer.Name, ours.Result.Ns, peer.Result.Ns, Ratio(ours.Result.Ns, peer.Result.Ns),
                        ours.Result.Bytes, peer.Result.Bytes);
        }

        static int PrintVerdicts(Case c)
        {
            var failed = 0;
            var best = BestPeer(c, out var timeName, out var bytesName);
            foreach (var one in c.Contenders.Where(x => x.Ours))
            {
                var parts = new List<string>();
                var before = failed;
                var r = one.Result;
                if (best.HasValue)
                {
                    var timeOk = r.Ns <= best.Value.Ns * TIME_TOLERANCE;
                    var bytesOk = r.Bytes <= best.Value.Bytes + BYTES_TOLERANCE;
                    parts.Add(string.Format("time {0}x {1} -> {2}", Ratio(r.Ns, best.Value.Ns), timeName, Pass(timeOk)));
                    parts.Add(string.Format("bytes {0:F2} vs {1:F2} ({2}) -> {3}", r.Bytes, best.Value.Bytes, bytesName, Pass(bytesOk)));
                    if (!timeOk) failed++;
                    if (!bytesOk) failed++;
                }
                if (c.MustBeZero)
                {
                    var zero = r.Bytes == 0;
                    parts.Add(string.Format("zero alloc ({0:F2} B) -> {1}", r.Bytes, Pass(zero)));
                    if (!zero) failed++;
                }
                if (parts.Count == 0) parts.Add("no peer, no zero rule: informational");
                Console.WriteLine("  {0,-4} {1} [{2}]: {3}", failed == before ? "ok" : "FAIL", c.Title.Trim(), one.Name, string.Join("; ", parts));
            }
            return failed;
        }

        static string Pass(bool ok) => ok ? "PASS" : "FAIL";

        static string Ratio(double value, double best) =>
            best > 0 ? (value / best).ToString("F2", CultureInfo.InvariantCulture) : "n/a";

        static string BytesRatio(double value, double best)
        {
            if (Math.Abs(best) < 0.005) return Math.Abs(value) < 0.005 ? "1.00" : "inf";
            return (value / best).ToString("F2", CultureInfo.InvariantCulture);
        }

        static bool IsRelease()
        {
#if DEBUG
            return false;
#else
            return true;
#endif
        }
    }
}
