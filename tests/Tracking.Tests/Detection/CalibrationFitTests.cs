using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Tracking.Detection;
using Tracking.Imaging;

namespace Tracking.Tests.Detection
{
    /// <summary>Re-measures the fitted box mappings on the test photos and checks the constants in code still fit.</summary>
    public sealed class CalibrationFitTests : IClassFixture<DetectionPhotos>
    {
        readonly DetectionPhotos _photos;

        public CalibrationFitTests(DetectionPhotos photos) => _photos = photos;

        // The conditions the constants were fitted under: raw boxes, photos enlarged twice, fine scale steps.
        [Theory]
        [MemberData(nameof(StockCascades.All), MemberType = typeof(StockCascades))]
        public void CascadeCalibrationStillFits(FaceCascade cascade)
        {
            var settings = new FaceDetectorSettings { ScaleFactor = 1.05, MinNeighbours = 3, MinFaceShare = 0f };
            using var detector = new FaceDetector(FaceCascades.PathOf(cascade), BoxCalibration.Identity, settings);
            var pairs = new List<(FaceBox Found, FaceBox Reference)>();
            _photos.Survey(detector, 2.0, pairs);
            Assert.True(pairs.Count >= 20, pairs.Count + " faces matched");

            var stored = BoxCalibration.For(cascade);
            var refit = BoxCalibration.Fit(pairs);
            Assert.InRange(refit.Scale - stored.Scale, -0.03f, 0.03f);
            Assert.InRange(refit.ShiftX - stored.ShiftX, -0.02f, 0.02f);
            Assert.InRange(refit.ShiftY - stored.ShiftY, -0.02f, 0.02f);

            var raw = pairs.Average(p => p.Found.Overlap(p.Reference));
            var mapped = pairs.Average(p => stored.Apply(p.Found).Overlap(p.Reference));
            Assert.True(mapped >= 0.7, "mean IoU " + mapped);
            Assert.True(mapped >= raw + 0.05, "mapped " + mapped + " against raw " + raw);
        }

        [Fact]
        public void LandmarkBoxStillFits()
        {
            var faces = _photos.Set.Photos.SelectMany(p => p.Faces).Select(f => (f.Points, f.Box)).ToList();
            Assert.Equal(DetectionPhotos.ANNOTATED_FACES, faces.Count);

            var stored = LandmarkBox.Reference;
            var refit = LandmarkBox.Fit(faces);
            Assert.InRange(refit.ShiftAlong - stored.ShiftAlong, -0.01f, 0.01f);
            Assert.InRange(refit.ShiftAcross - stored.ShiftAcross, -0.01f, 0.01f);
            Assert.InRange(refit.WidthScale - stored.WidthScale, -0.02f, 0.02f);
            Assert.InRange(refit.HeightScale - stored.HeightScale, -0.02f, 0.02f);

            var overlaps = faces.Select(f => stored.Apply(f.Points).Overlap(f.Box)).ToList();
            Assert.True(overlaps.Average() >= 0.75, "mean IoU " + overlaps.Average());
            Assert.True(overlaps.Min() >= 0.6, "worst IoU " + overlaps.Min());
        }

        // Re-tracking: the box from a face's landmarks should hold up against the box the detector gives for the same face.
        [Fact]
        public void LandmarkBoxAgreesWithTheCalibratedDetector()
        {
            using var detector = new FaceDetector(FaceDetector.DEFAULT_CASCADE,
                FaceDetectorSettings.For(FaceDetector.DEFAULT_CASCADE) with { WorkingWidth = 0, MinFaceShare = 0f });
            var boxes = new List<FaceBox>();
            var matches = new List<BoxMatch>();
            var overlaps = new List<float>();
            foreach (var (photo, grey) in _photos.Annotated)
            {
                detector.Detect(grey, boxes);
                var fromPoints = photo.Faces.Select(f => LandmarkBox.Reference.Apply(f.Points)).ToList();
                FaceMatching.Match(boxes, fromPoints, matches);
                overlaps.AddRange(matches.Select(m => m.Overlap));
            }
            Assert.True(overlaps.Count >= 25, overlaps.Count + " faces matched");
            Assert.True(overlaps.Average() >= 0.7, "mean IoU " + overlaps.Average());
        }
    }
}
