using System;
using System.IO;
using Tracking;
using Tracking.Evaluation;
using Tracking.Tracker;

namespace Bench.Tracking
{
    /// <summary>
    /// The tracker on the test videos of scripts/make-tracking-videos.sh (roll, pan half out of the picture, noise, a
    /// still, a picture without a person): per video the frames with the face tracked, limited or lost, false faces,
    /// raw and smoothed jitter, smoothing lag and landmark error. Run with the argument "tracking-videos".
    /// </summary>
    public static class VideoBench
    {
        public static void Run()
        {
            var folder = Path.Combine(Path.GetTempPath(), "mofeo-bench-videos-" + Guid.NewGuid().ToString("N"));
            try
            {
                RepoScript.Run("make-tracking-videos.sh", folder);
                var models = CameraTracking.LoadModels(new CameraTracking.Options());
                var reference = VideoEvaluation.ReferenceFace(Path.Combine(folder, TrackingVideo.Still.FileName), models);
                Console.WriteLine();
                Console.WriteLine("== Tracking on the test videos (640x480, 30 fps; detection every {0} frames while a face is followed)", new TrackingOptions().DetectEvery);
                Console.WriteLine(VideoReport.Header);
                Console.WriteLine(VideoReport.Rule);
                foreach (var video in TrackingVideo.All)
                {
                    var report = VideoEvaluation.Run(Path.Combine(folder, video.FileName), video, reference, models);
                    Console.WriteLine(report);
                    if (report.FirstLostFrame >= 0)
                        Console.WriteLine("   {0}: first lost at frame {1} (roll {2:F1} deg, {3:P0} of the face in the picture)", video.Name, report.FirstLostFrame, report.LostAtRoll, report.LostAtShare);
                }
            }
            finally
            {
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }
    }
}
