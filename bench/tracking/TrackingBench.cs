using System;
using System.Diagnostics;
using Tracking;

namespace Bench.Tracking
{
    /// <summary>
    /// The face tracking figures: loading the models, each stage on a 640 × 480 picture with one face, the whole
    /// following step with one face and with six, then the whole app on a looped camera video. Times are medians over
    /// rounds; bytes are managed bytes allocated by the calling thread (OpenCV's native buffers are not counted).
    /// </summary>
    public static class TrackingBench
    {
        /// <returns>The number of failed checks.</returns>
        public static int Run()
        {
            var started = Stopwatch.StartNew();
            var figures = new TrackingFigures();
            Console.WriteLine();
            Console.WriteLine("Face tracking bench: per call, median over {0} rounds; bytes per call in steady state", Measure.ROUNDS);

            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            var models = CameraTracking.LoadModels(new CameraTracking.Options());
            var loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var loadBytes = GC.GetAllocatedBytesForCurrentThread() - b0;

            using var picture = BenchPicture.Make();
            Console.WriteLine("== Stages on {0} fitted into {1}x{2}", BenchPicture.PHOTO, BenchPicture.WIDTH, BenchPicture.HEIGHT);
            figures.Add("models load and check (CameraTracking.LoadModels), once", TrackingFigures.Ms(loadMs), TrackingFigures.Bytes(loadBytes),
                "detector, mesh, canonical face; " + models.Layout.Controls.Length + " fit points");
            StageBench.FrameConversion(picture, figures);
            var failed = StageBench.Run(picture, models, figures);
            MaskOnPhotos.Run(models, figures);

            CameraAppBench.Run(figures);

            figures.PrintTable();
            Console.WriteLine("Tracking bench: {0} check(s) failed; run {1:F1} s", failed, started.Elapsed.TotalSeconds);
            return failed;
        }
    }
}
