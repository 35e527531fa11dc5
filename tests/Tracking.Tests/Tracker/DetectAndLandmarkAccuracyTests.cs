using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Tracking.Detection;
using Tracking.Evaluation;
using Tracking.Imaging;
using OpenCvSharp;
using Platform.AR;
using Xunit.Abstractions;

namespace Tracking.Tests.Tracker
{
    /// <summary>The whole chain on the annotated photos: the app's detector finds the faces, the predictor puts landmarks in them.</summary>
    public class DetectAndLandmarkAccuracyTests
    {
        readonly ITestOutputHelper _output;

        public DetectAndLandmarkAccuracyTests(ITestOutputHelper output) => _output = output;

        [Theory]
        // The app's finder, over one whole small-face sweep: faces from a twentieth of the picture's height (the cascade's 20 px window here).
        [InlineData(-1, 0f, 25)]
        // Every size the cascade can see, at the photos' own size.
        [InlineData(0, 0f, 26)]
        public void TheDetectorAndPredictorFindMostFacesWithLandmarksClose(int workingWidth, float minFaceShare, int minFound)
        {
            var cascade = FaceDetector.DEFAULT_CASCADE;
            using var finder = workingWidth < 0
                ? Tracking.CameraTracking.MakeFinder(FaceCascades.PathOf(cascade))
                : new Tracking.Tracker.DetectorAdapter(new FaceDetector(FaceCascades.PathOf(cascade), BoxCalibration.For(cascade),
                    FaceDetectorSettings.For(cascade) with { WorkingWidth = workingWidth, MinFaceShare = minFaceShare }));
            var predictor = TrackerPhotos.Models.Predictor;
            var points = new Vector2[CanonicalLandmarks.COUNT];
            var found = new List<FaceBox>();
            var pairs = new List<BoxMatch>();
            var errors = new List<float>();
            var total = default(MatchCounts);
            foreach (var photo in TrackerPhotos.Dataset.Photos)
            {
                using var bgr = Cv2.ImRead(photo.Path);
                var grey = TrackerPhotos.Grey(bgr);
                finder.FindEverywhere(grey, found);
                pairs.Clear();
                var counts = FaceMatching.Match(found, photo.Faces.Select(f => f.Box).ToList(), pairs);
                total += counts;
                foreach (var pair in pairs)
                {
                    var reference = photo.Faces[pair.Reference];
                    predictor.Predict(grey, found[pair.Found], points);
                    var eyes = Vector2.Distance(reference.Points[CanonicalLandmarks.LEFT_EYE_OUTER], reference.Points[CanonicalLandmarks.RIGHT_EYE_OUTER]);
                    var mean = 0f;
                    for (var k = 0; k < points.Length; k++) mean += Vector2.Distance(points[k], reference.Points[k]);
                    errors.Add(mean / points.Length / eyes);
                }
                _output.WriteLine($"{photo.File}: {counts.Hits} found, {counts.Misses} missed, {counts.FalseFinds} false");
            }
            foreach (var name in new[] { "dogs.jpg", "Tom_Cruise_avp_2014_4.jpg" })
            {
                using var bgr = Cv2.ImRead(Path.Combine(LandmarkDataset.FindTestFolder(), name));
                finder.FindEverywhere(TrackerPhotos.Grey(bgr), found);
                _output.WriteLine($"{name}: {found.Count} faces");
                Assert.Equal(name.StartsWith("dogs") ? 0 : 1, found.Count);
            }
            var meanError = errors.Average();
            _output.WriteLine($"working width {workingWidth}, faces from {minFaceShare:P0}: {total.Hits} of {total.References} found, {total.Misses} missed, {total.FalseFinds} false; " +
                              $"landmark error {meanError:P1} of the outer eye corner distance (worst face {errors.Max():P1})");

            // Measured: 26 and 28 of 31 found (23 with the old single search from a tenth of the height), at most one false find, error 2-3 % of the eye distance.
            Assert.True(total.Hits >= minFound, total.Hits + " faces found");
            Assert.True(total.FalseFinds <= 2, total.FalseFinds + " false finds");
            Assert.True(meanError < 0.08f, "landmark error " + meanError);
        }
    }
}
