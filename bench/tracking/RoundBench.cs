using System;
using System.Collections.Generic;
using Tracking;
using Tracking.Detection;
using Tracking.Imaging;
using OpenCvSharp;

namespace Bench.Tracking
{
    /// <summary>
    /// A detection round as the app runs it (the main search on a 320 px copy plus one band of the small-face sweep; the
    /// mean over a whole sweep) against the single search of the earlier setting (480 px copy, faces from a tenth of the
    /// height), with OpenCV's threads and on one.
    /// </summary>
    public static class RoundBench
    {
        public static void Run(BenchPicture picture, TrackingFigures figures)
        {
            var cascade = FaceCascades.PathOf(FaceDetector.DEFAULT_CASCADE);
            using var app = CameraTracking.MakeFinder(cascade);
            using var earlier = new FaceDetector(FaceDetector.DEFAULT_CASCADE,
                FaceDetectorSettings.For(FaceDetector.DEFAULT_CASCADE) with { WorkingWidth = 480, MinFaceShare = 0.1f });
            var grey = picture.Grey;
            var found = new List<FaceBox>();
            var rounds = app.RoundsPerSweep;
            var threads = Cv2.GetNumThreads();
            foreach (var one in new[] { threads, 1 })
            {
                Cv2.SetNumThreads(one);
                try
                {
                    var c = new Case { Title = "detection round, " + one + " thread(s)", Unit = "round" };
                    c.Add("app round (main @320 + 1/" + rounds + " small-face sweep)", true, n =>
                    {
                        for (var i = 0; i < n; i++)
                            for (var r = 0; r < rounds; r++) app.Find(grey, found);
                    }, opsPerCall: rounds);
                    c.Add("earlier setting (single search @480, from 1/10)", false, n =>
                    {
                        for (var i = 0; i < n; i++) earlier.Detect(grey, found);
                    });
                    Measure.Run(c);
                    var ratio = c.Contenders[0].Result.Ns / c.Contenders[1].Result.Ns;
                    figures.Add("detection round, app (mean over a sweep), " + one + " thread(s)", c.Contenders[0].Result, ratio.ToString("F2") + "x the earlier setting");
                    figures.Add("detection round, earlier setting, " + one + " thread(s)", c.Contenders[1].Result);
                }
                finally
                {
                    Cv2.SetNumThreads(threads);
                }
            }
        }
    }
}
