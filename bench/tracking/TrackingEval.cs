using System;
using System.IO;
using Tracking;
using Tracking.Evaluation;

namespace Bench.Tracking
{
    /// <summary>
    /// "tracking-eval FOLDER": the app's tracker on a folder of photos with a landmarks.xml (the layout of tests/data/faces),
    /// per photo at its own size and fitted into 640 × 480, then the totals.
    /// </summary>
    public static class TrackingEval
    {
        public static int Run(string folder)
        {
            var xml = Path.Combine(folder, "landmarks.xml");
            if (!File.Exists(xml))
            {
                Console.Error.WriteLine("tracking-eval: " + xml + " not found (a folder of photos with a landmarks.xml is needed).");
                return 2;
            }
            var set = LandmarkDataset.Load(xml);
            var models = CameraTracking.LoadModels(new CameraTracking.Options());
            Console.WriteLine("tracking-eval: {0} photo(s), {1} frames each, at their own size and fitted into {2}x{3}; error = mean distance of the 8 mapped points / eye distance",
                set.Photos.Count, PhotoEvaluation.FRAMES, PhotoEvaluation.FITTED_WIDTH, PhotoEvaluation.FITTED_HEIGHT);
            var results = PhotoEvaluation.Run(set, models);
            foreach (var r in results) Console.WriteLine("  " + r);
            Console.WriteLine(PhotoEvaluation.Summary(results));
            return 0;
        }
    }
}
