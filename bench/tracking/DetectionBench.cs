using System;
using System.Collections.Generic;
using System.Linq;
using Tracking;
using Tracking.Detection;
using Tracking.Imaging;
using OpenCvSharp;

namespace Bench.Tracking
{
    /// <summary>
    /// Face detection on the bench picture with every stock cascade, at the app's working width and at the earlier 480, with
    /// OpenCV's own worker threads and with OpenCV held to the calling thread.
    /// </summary>
    public static class DetectionBench
    {
        // The working width the app searched at before the small-face sweep took the small faces.
        public const int WIDE_WIDTH = 480;

        sealed class Contestant : IDisposable
        {
            public FaceCascade Cascade;
            public int Width;
            public FaceDetector Detector;
            public readonly List<FaceBox> Found = new List<FaceBox>();

            public string Name => Cascade + " @" + Width;

            public void Dispose() => Detector.Dispose();
        }

        /// <summary>Prints the figures; returns the box the app's own detector finds (largest face), for the later stages.</summary>
        public static FaceBox Run(BenchPicture picture, TrackingFigures figures)
        {
            var contestants = new List<Contestant>();
            foreach (var cascade in Enum.GetValues<FaceCascade>())
                foreach (var width in new[] { WIDE_WIDTH, CameraTracking.APP_WORKING_WIDTH })
                {
                    var settings = FaceDetectorSettings.For(cascade) with { WorkingWidth = width, MinFaceShare = CameraTracking.APP_MIN_FACE_SHARE };
                    contestants.Add(new Contestant { Cascade = cascade, Width = width, Detector = new FaceDetector(cascade, settings) });
                }
            try
            {
                var defaultThreads = Cv2.GetNumThreads();
                Console.WriteLine("== Face detection, 640x480 picture, app settings (min face share {0}), OpenCV threads {1} (default)",
                    CameraTracking.APP_MIN_FACE_SHARE, defaultThreads);
                Measure(picture.Grey, contestants, figures, "default threads");
                Cv2.SetNumThreads(1);
                try
                {
                    Console.WriteLine("== Face detection, as above, Cv2.SetNumThreads(1)");
                    Measure(picture.Grey, contestants, figures, "1 thread");
                }
                finally
                {
                    Cv2.SetNumThreads(defaultThreads);
                }

                var app = contestants.First(c => c.Cascade == FaceDetector.DEFAULT_CASCADE && c.Width == CameraTracking.APP_WORKING_WIDTH);
                app.Detector.Detect(picture.Grey, app.Found);
                if (app.Found.Count == 0) throw new InvalidOperationException("The app's detector found no face in the bench picture.");
                return app.Found[0];
            }
            finally
            {
                foreach (var c in contestants) c.Dispose();
            }
        }

        static void Measure(GreyImage grey, List<Contestant> contestants, TrackingFigures figures, string threads)
        {
            var c = new Case { Title = "face detection, " + threads, Unit = "call" };
            foreach (var one in contestants)
            {
                var detector = one.Detector;
                var found = one.Found;
                c.Add(one.Name, true, n =>
                {
                    for (var i = 0; i < n; i++) detector.Detect(grey, found);
                });
            }
            Bench.Measure.Run(c);
            for (var i = 0; i < contestants.Count; i++)
            {
                var one = contestants[i];
                var faces = one.Found.Count;
                var note = faces + (faces == 1 ? " face" : " faces") + (faces > 0 ? ", largest " + one.Found[0].Width.ToString("F0") + " px" : "");
                figures.Add("detect " + one.Name + ", " + threads, c.Contenders[i].Result, note);
            }
        }
    }
}
