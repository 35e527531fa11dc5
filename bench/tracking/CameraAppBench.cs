using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading;
using Tracking;
using Tracking.Camera;
using Tracking.Evaluation;
using Tracking.Tracker;

namespace Bench.Tracking
{
    /// <summary>
    /// The whole app, headless, on a real camera source: a looped face video read by the threaded
    /// camera tracker, frames driven in real time at 60 a second. Measured on the main thread only;
    /// capture, detection and tracking run on the tracker's threads alongside.
    /// </summary>
    public static class CameraAppBench
    {
        const double RUN_SECONDS = 10;
        const double READY_LIMIT_SECONDS = 20;
        const int SETTLE_FRAMES = 60;
        static readonly double PERIOD_TICKS = Stopwatch.Frequency / 60.0;

        public static void Run(TrackingFigures figures)
        {
            var folder = Path.Combine(Path.GetTempPath(), "mofeo-bench-tracking-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                var video = MakeVideo(folder);
                var data = Path.Combine(folder, "data");
                Directory.CreateDirectory(data);
                Measure(video, data, figures);
            }
            finally
            {
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }

        static string MakeVideo(string folder)
        {
            var video = Path.Combine(folder, "faces.mp4");
            RepoScript.Run("make-face-video.sh", video);
            return video;
        }

        static void Measure(string video, string data, TrackingFigures figures)
        {
            var camera = new CameraFaceTracker(
                () =>
                {
                    var source = VideoFileSource.Open(video, out var error);
                    return (source, error);
                },
                () => CameraTracking.LoadModels(new CameraTracking.Options()),
                "video file " + Path.GetFileName(video));
            var counting = new CountingTracker(camera);
            var boot = Stopwatch.StartNew();
            HeadlessApp started;
            try
            {
                started = new HeadlessApp(data, _ => counting);
            }
            catch
            {
                counting.Dispose();
                throw;
            }
            using var app = started;
            if (!app.RunToStartScreen(20)) throw new InvalidOperationException("The start screen was not shown.");
            var shownAt = boot.Elapsed.TotalSeconds;

            // Until the models are in and a face has come through, then a little more for the tracker to settle.
            var next = Stopwatch.GetTimestamp();
            while (!(camera.ModelsReady && counting.WithFaces > 0))
            {
                if (camera.Failure != null) throw new InvalidOperationException("The camera tracker failed: " + camera.Failure);
                if (boot.Elapsed.TotalSeconds > READY_LIMIT_SECONDS) throw new InvalidOperationException("No tracked face within " + READY_LIMIT_SECONDS + " s.");
                app.Driver.Frame(HeadlessApp.FRAME, 1);
                next = Pace(next);
            }
            var readyAt = boot.Elapsed.TotalSeconds;
            for (var i = 0; i < SETTLE_FRAMES; i++)
            {
                app.Driver.Frame(HeadlessApp.FRAME, 1);
                next = Pace(next);
            }
            Console.WriteLine("   app: start screen after {0:F2} s, models in and first face after {1:F2} s (boot included); source {2}",
                shownAt, readyAt, camera.Name);

            // Room for every frame up front, so the lists do not grow inside the measured loop.
            var room = (int)(RUN_SECONDS * 60 * 1.5);
            var ns = new List<double>(room);
            var bytes = new List<double>(room);
            var stepReadings = new List<double>(room);
            var shown0 = counting.Shown;
            var faces0 = counting.WithFaces;
            var captured0 = camera.FramesCaptured;
            var gc0 = GC.CollectionCount(0);
            using var sampler = new global::Desktop.AllocationSampler();
            sampler.Start();
            var cpu0 = ThreadCpu.Now();
            var process0 = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            next = Stopwatch.GetTimestamp();
            while (clock.Elapsed.TotalSeconds < RUN_SECONDS)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                app.Driver.Frame(HeadlessApp.FRAME, 1);
                var t1 = Stopwatch.GetTimestamp();
                var b1 = GC.GetAllocatedBytesForCurrentThread();
                ns.Add((t1 - t0) * (1e9 / Stopwatch.Frequency));
                bytes.Add(b1 - b0);
                stepReadings.Add(camera.AverageStepMilliseconds);
                next = Pace(next);
            }
            var seconds = clock.Elapsed.TotalSeconds;
            var processCpu = (Process.GetCurrentProcess().TotalProcessorTime - process0).TotalSeconds;
            var used = ThreadCpu.Now().Since(cpu0);
            if (camera.Failure != null) throw new InvalidOperationException("The camera tracker failed: " + camera.Failure);
            var shown = counting.Shown - shown0;
            var withFaces = counting.WithFaces - faces0;
            var captured = camera.FramesCaptured - captured0;
            var collections = GC.CollectionCount(0) - gc0;

            Console.WriteLine("== App with a camera source: looped 640x480 30 fps face video, CameraFaceTracker, {0} frames in {1:F1} s real (60 fps pacing)",
                ns.Count, seconds);
            figures.Add("app frame, main thread, median", new Sample(Percentile(ns, 0.5), bytes.Average()), "bytes: mean per frame");
            figures.Add("app frame, main thread, 99th percentile", TrackingFigures.Ms(Percentile(ns, 0.99) / 1e6), TrackingFigures.Bytes(bytes.Max()),
                "bytes: most in one frame; max time " + (ns.Max() / 1e6).ToString("F3") + " ms");
            figures.Add("camera pictures shown per second (Poll true)", (shown / seconds).ToString("F1") + " /s", "-",
                shown + " shown, " + withFaces + " with a face; captured " + (captured / seconds).ToString("F1") + " /s");
            figures.Add("tracker AverageStepMilliseconds (camera thread)", TrackingFigures.Ms(camera.AverageStepMilliseconds), "-",
                "mean of per-frame readings " + stepReadings.Average().ToString("F3") + " ms");
            // What the pictures cost in CPU, every thread counted: the camera thread reads, converts and follows; the
            // detection thread and the mesh workers run alongside.
            var perPicture = 1000.0 / Math.Max(1, captured);
            var tracker = ThreadCpu.Of(used, "camera", "face detection", "face mesh");
            figures.Add("CPU per camera picture, whole process", TrackingFigures.Ms(processCpu * perPicture), "-", captured + " pictures; main thread included");
            figures.Add("CPU per camera picture, tracker's threads", TrackingFigures.Ms(tracker * perPicture), "-",
                "camera " + (ThreadCpu.Of(used, "camera") * perPicture).ToString("F2") + " ms, detection " + (ThreadCpu.Of(used, "face detection") * perPicture).ToString("F2")
                + " ms, mesh workers " + (ThreadCpu.Of(used, "face mesh") * perPicture).ToString("F2") + " ms");
            Console.WriteLine("   CPU by thread over the run (s): {0}", string.Join(", ", used.Where(u => u.Value >= 0.05).OrderByDescending(u => u.Value).Select(u => u.Key + " " + u.Value.ToString("F2"))));
            Console.WriteLine("   gen-0 collections during the run: {0}; frames allocating on the main thread: {1}{2}", collections, bytes.Count(b => b > 0),
                bytes.Any(b => b > 0) ? " (frame:bytes " + string.Join(" ", bytes.Select((b, i) => (b, i)).Where(x => x.b > 0).Take(16).Select(x => x.i + ":" + x.b)) + ")" : "");
            Console.WriteLine("   allocation ticks (one per ~100 KB), main thread: {0}; other threads: {1}", sampler.Here, sampler.Elsewhere);
        }

        // Sleeps until the next 60 fps frame is due; a loop that fell a frame behind starts over from now.
        static long Pace(long next)
        {
            next += (long)PERIOD_TICKS;
            var now = Stopwatch.GetTimestamp();
            if (now - next > PERIOD_TICKS) return now;
            var wait = (next - now) * 1000.0 / Stopwatch.Frequency;
            if (wait >= 1) Thread.Sleep((int)wait);
            while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(20);
            return next;
        }

        static double Percentile(List<double> values, double p)
        {
            var sorted = values.OrderBy(x => x).ToList();
            var i = (int)Math.Min(sorted.Count - 1, Math.Round(p * (sorted.Count - 1)));
            return sorted[i];
        }
    }
}
