using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Threading;
using App.Boot;
using Lib.Async;
using Maps;
using Platform.AR;
using Platform.Hosting;
using Platform.Permissions;
using Platform.Services;
using Platform.UI;
using UI;
using Utils;
using ZendarAr;

namespace Bench
{
    /// <summary>
    /// The whole app booted headless (loopback services, all permissions granted, the synthetic
    /// camera rendering on this thread) and run to the start screen. Measured frame by frame:
    /// the idle start screen with and without the AR root, and the carousel gliding after a flick.
    /// </summary>
    public static class AppFrameBench
    {
        const float FRAME = 1f / 60f;
        const int SETTLE_FRAMES = 240;
        const int IDLE_FRAMES = 600;
        const int GLIDES = 12;
        const int GLIDE_LIMIT_FRAMES = 300;
        const int DRAG_STEPS = 4;
        const float DRAG_PIXELS = 240f;
        // The idle frames repeated with the allocation sampler on, only when something allocates.
        const int SAMPLED_FRAMES = 600;

        public static IEnumerable<Case> Cases()
        {
            var folder = Path.Combine(Path.GetTempPath(), "mofeo-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var cases = new List<Case>();
            var boot = Stopwatch.StartNew();
            using (var run = new HeadlessApp(folder, log => SyntheticCameras.Create("synthetic", 1, log, threaded: false)))
            {
                if (!run.RunToStartScreen(20)) throw new InvalidOperationException("The start screen was not shown.");
                Console.WriteLine("App bench: start screen shown after {0} frames, {1:F2} s real (boot included)",
                    run.Driver.Engine.Clock.FrameCount, boot.Elapsed.TotalSeconds);
                run.Frames(SETTLE_FRAMES);

                cases.Add(Idle(run, "App idle start screen, synthetic camera rendering", "AR root active"));
                cases.Add(Glide(run));

                run.App.ArRoot.SetActive(false);
                run.Frames(SETTLE_FRAMES);
                cases.Add(Idle(run, "App idle start screen, AR root inactive (UI and flow only)", "AR root inactive"));
            }
            try { Directory.Delete(folder, true); } catch (IOException) { }
            return cases;
        }

        static Case Idle(HeadlessApp run, string title, string name)
        {
            var frames = MeasureFrames(run, IDLE_FRAMES, null);
            var c = new Case { Title = title, Unit = "frame", MustBeZero = true };
            c.Add(name, true, null);
            c.Contenders[0].Result = new Sample(Percentile(frames.Ns, 0.5), frames.Bytes.Average());
            c.Note = Describe(frames);
            if (frames.Bytes.Any(b => b > 0)) c.Note += "\n   allocating types (sampled over " + SAMPLED_FRAMES + " frames): " + SampleTypes(run);
            return c;
        }

        static Case Glide(HeadlessApp run)
        {
            var scroll = run.App.StartScreen.SnapScrolling.ScrollView;
            var content = scroll.Content;
            var centre = UiEventSystem.ScreenCenterOf(scroll.Owner);
            var all = new Frames();
            var glideFrames = new List<int>();
            for (var g = 0; g < GLIDES; g++)
            {
                var dir = g % 2 == 0 ? -1f : 1f;
                var from = StripPoint(run, scroll, centre, -dir);
                var to = from + new Vector2(dir * DRAG_PIXELS, 0);
                run.Driver.Ui().Drag(from, to, DRAG_STEPS);
                run.Driver.RunScriptedInput(FRAME);
                var last = content.AnchoredPosition;
                var still = 0;
                var count = 0;
                // The glide: inertia, then the snap onto a button, until the strip stands still.
                while (count < GLIDE_LIMIT_FRAMES && still < 3)
                {
                    MeasureFrame(run, all);
                    count++;
                    var now = content.AnchoredPosition;
                    still = Vector2.Distance(now, last) < 0.01f ? still + 1 : 0;
                    last = now;
                }
                glideFrames.Add(count);
                run.Frames(30);
                if (!run.App.StartScreen.Owner.ActiveInHierarchy)
                    throw new InvalidOperationException("Glide " + g + " left the start screen; shown: "
                        + string.Join(", ", run.App.Canvas.Children.SelectMany(x => x.Children).Where(x => x.ActiveInHierarchy).Select(x => x.Name)));
            }
            var c = new Case { Title = "App carousel glide after a flick, AR root active", Unit = "frame" };
            c.Add("glide frames", true, null);
            c.Contenders[0].Result = new Sample(Percentile(all.Ns, 0.5), all.Bytes.Average());
            c.Note = Describe(all) + string.Format("\n   {0} glides of {1} frames each (median), snapped to mask {2}",
                GLIDES, glideFrames.OrderBy(x => x).ElementAt(glideFrames.Count / 2), run.App.StartScreen.SnapScrolling.selectedMaskId);
            return c;
        }

        // The first point beside the centre where a press lands on the strip itself: a press on the
        // selected button that is released quickly counts as a photo tap.
        static Vector2 StripPoint(HeadlessApp run, UiScrollRect scroll, Vector2 centre, float side)
        {
            for (var x = 1f; x < Platform.Hosting.Screen.Width / 2f; x += 1f)
            {
                var p = centre + new Vector2(side * x, 0);
                var hit = run.Driver.Ui().Raycast(p);
                if (hit != null && hit.Owner == scroll.Owner) return p + new Vector2(side * 4f, 0);
            }
            throw new InvalidOperationException("No free spot on the carousel strip.");
        }

        sealed class Frames
        {
            public readonly List<double> Ns = new List<double>();
            public readonly List<double> Bytes = new List<double>();
        }

        static Frames MeasureFrames(HeadlessApp run, int count, Frames into)
        {
            into ??= new Frames();
            for (var i = 0; i < count; i++) MeasureFrame(run, into);
            return into;
        }

        static void MeasureFrame(HeadlessApp run, Frames into)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            run.Driver.Frame(FRAME, 1);
            var t1 = Stopwatch.GetTimestamp();
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            into.Ns.Add((t1 - t0) * (1e9 / Stopwatch.Frequency));
            into.Bytes.Add(b1 - b0);
        }

        static string Describe(Frames f)
        {
            var allocating = f.Bytes.Count(b => b > 0);
            return string.Format("{0} frames: p50 {1:F3} ms, p99 {2:F3} ms, max {3:F3} ms; bytes/frame mean {4:F1}, max {5}, {6} frame(s) allocating",
                f.Ns.Count, Percentile(f.Ns, 0.5) / 1e6, Percentile(f.Ns, 0.99) / 1e6, f.Ns.Max() / 1e6,
                f.Bytes.Average(), f.Bytes.Max(), allocating)
                + (allocating == 0 ? "" : " (frame:bytes " + string.Join(" ", f.Bytes.Select((b, i) => (b, i)).Where(x => x.b > 0).Take(16).Select(x => x.i + ":" + x.b)) + ")");
        }

        static double Percentile(List<double> values, double p)
        {
            var sorted = values.OrderBy(x => x).ToList();
            var i = (int)Math.Min(sorted.Count - 1, Math.Round(p * (sorted.Count - 1)));
            return sorted[i];
        }

        // The runtime's allocation tick fires about every 100 KB with the type that crossed it.
        static string SampleTypes(HeadlessApp run)
        {
            using var listener = new AllocationListener();
            run.Frames(SAMPLED_FRAMES);
            lock (listener.Types)
            {
                if (listener.Types.Count == 0) return "(no tick)";
                return string.Join(", ", listener.Types.OrderByDescending(kv => kv.Value).Take(8).Select(kv => kv.Key + " x" + kv.Value));
            }
        }

        sealed class AllocationListener : EventListener
        {
            public readonly Dictionary<string, int> Types = new Dictionary<string, int>();

            protected override void OnEventSourceCreated(EventSource source)
            {
                if (source.Name == "Microsoft-Windows-DotNETRuntime")
                    EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }

            protected override void OnEventWritten(EventWrittenEventArgs e)
            {
                if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
                var i = e.PayloadNames.IndexOf("TypeName");
                if (i < 0) return;
                var type = e.Payload[i] as string ?? "?";
                lock (Types) Types[type] = Types.TryGetValue(type, out var n) ? n + 1 : 1;
            }
        }
    }
}
