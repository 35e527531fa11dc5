using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using OpenCvSharp;
using Tracking.Evaluation;
using Tracking.Segmentation;

namespace Bench.Effects
{
    /// <summary>
    /// What the background costs off the drawing: the person segmentation per picture on its worker (the model, then
    /// the smoothing and the guided filter), at the camera sizes a webcam gives, portrait and landscape; and what the
    /// main thread pays per frame for it (the offer's copy of the picture and the take of a matte), with the worker
    /// busy as in the window. Medians of many pictures; one thread for the model, as the worker has.
    /// </summary>
    public static class SegmentationBench
    {
        const int WARM = 10, PICTURES = 120;

        public static void Run()
        {
            Console.WriteLine("Person segmentation (median of {0} pictures, after {1}):", PICTURES, WARM);
            Console.WriteLine("  {0,-22} {1,10} {2,10} {3,10}", "picture", "model ms", "filters ms", "total ms");
            using var pipeline = SegmentationModels.Load("", "");
            foreach (var (w, h) in new[] { (640, 480), (1280, 720), (720, 1280), (1920, 1080) })
            {
                var rgba = Photo(w, h);
                var matte = new PersonMatte();
                pipeline.Reset();
                var model = new double[PICTURES];
                var filters = new double[PICTURES];
                for (var i = 0; i < WARM + PICTURES; i++)
                {
                    rgba[4 * (i % (w * h))] ^= 1;
                    pipeline.Process(rgba, w, h, i, matte);
                    if (i < WARM) continue;
                    model[i - WARM] = matte.ModelMilliseconds;
                    filters[i - WARM] = matte.FilterMilliseconds;
                }
                var total = model.Zip(filters, (a, b) => a + b).ToArray();
                Console.WriteLine("  {0,-22} {1,10:F2} {2,10:F2} {3,10:F2}", w + "×" + h + (w > h ? " (landscape)" : ""), Median(model), Median(filters), Median(total));
            }

            Console.WriteLine();
            Console.WriteLine("Main thread per frame, 60 frames a second, a new 1280×720 camera picture every other frame (median µs):");
            MainThread(1280, 720);
        }

        static void MainThread(int w, int h)
        {
            var rgba = Photo(w, h);
            using var feed = new MatteFeed(() => new SegmentationWorker(() => SegmentationModels.Load("", "")));
            long version = 0;
            var clock = Stopwatch.StartNew();
            while (feed.Matte == null && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                feed.Update(true, rgba, w, h, ++version);
                System.Threading.Thread.Sleep(2);
            }
            var off = new double[600];
            var on = new double[600];
            using var offFeed = new MatteFeed(() => throw new InvalidOperationException("no worker while the background is left"));
            var frame = Stopwatch.StartNew();
            for (var i = 0; i < off.Length; i++)
            {
                if (i % 2 == 0) version++;
                var t0 = Stopwatch.GetTimestamp();
                offFeed.Update(false, rgba, w, h, version);
                var t1 = Stopwatch.GetTimestamp();
                feed.Update(true, rgba, w, h, version);
                var t2 = Stopwatch.GetTimestamp();
                off[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds * 1000;
                on[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds * 1000;
                // Frames 16.7 ms apart, as the window's.
                while (frame.Elapsed.TotalMilliseconds < (i + 1) * 1000.0 / 60) System.Threading.Thread.SpinWait(50);
            }
            var counts = feed.Worker.Counts;
            Console.WriteLine("  background left: {0,8:F1} µs   changed: {1,8:F1} µs (median), {2,8:F1} µs (95th), {3} mattes for {4} pictures offered",
                Median(off), Median(on), Percentile(on, 0.95), counts.Made, counts.Offered);
        }

        // A test photo stretched to the size (a person in it, as the camera would show).
        static byte[] Photo(int w, int h)
        {
            using var bgr = Cv2.ImRead(Path.Combine(LandmarkDataset.FindTestFolder(), "2008_001322.jpg"), ImreadModes.Color);
            using var sized = bgr.Resize(new Size(w, h));
            using var rgba = new Mat();
            Cv2.CvtColor(sized, rgba, ColorConversionCodes.BGR2RGBA);
            var bytes = new byte[w * h * 4];
            System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);
            return bytes;
        }

        static double Median(double[] values) => Percentile(values, 0.5);

        static double Percentile(double[] values, double p)
        {
            var sorted = values.OrderBy(v => v).ToArray();
            return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        }
    }
}
