using System;
using System.Collections.Generic;
using System.Numerics;
using Tracking.Imaging;
using OpenCvSharp;
using Platform.AR;
using Tracking.Tests.Tracker;

namespace Tracking.Tests.Landmarks
{
    /// <summary>The predictor on a region turned with the face: a tilted head is seen as an upright one.</summary>
    public class TurnedRegionTests
    {
        [Theory]
        [InlineData(0f)]
        [InlineData(30f)]
        [InlineData(-45f)]
        public void ATiltedHeadGetsItsUprightLandmarksTurned(float degrees)
        {
            using var portrait = TrackerPhotos.Portrait640();
            var upright = TrackerPhotos.Grey(portrait);
            var models = TrackerPhotos.Models;
            var boxes = new List<FaceBox>();
            models.MakeFinder().Find(upright, boxes);
            var reference = new Vector2[CanonicalLandmarks.COUNT];
            models.Predictor.Predict(upright, FaceRegion.Of(boxes[0]), reference);
            var region = models.Boxer.RegionFromLandmarks(reference);
            models.Predictor.Predict(upright, region, reference);

            // The picture turned clockwise by the angle about the region's centre; the region turned with it.
            var centre = region.Centre;
            using var turn = Cv2.GetRotationMatrix2D(new Point2f(centre.X, centre.Y), -degrees, 1);
            using var turned = new Mat();
            Cv2.WarpAffine(portrait, turned, turn, portrait.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
            var grey = TrackerPhotos.Grey(turned);
            var angle = degrees * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(angle);
            Vector2 Turn(Vector2 p) => centre + new Vector2(cos * (p.X - centre.X) - sin * (p.Y - centre.Y), sin * (p.X - centre.X) + cos * (p.Y - centre.Y));

            var points = new Vector2[CanonicalLandmarks.COUNT];
            models.Predictor.Predict(grey, new FaceRegion(centre, region.Size, region.Angle + angle), points);
            var uprightRegion = new Vector2[CanonicalLandmarks.COUNT];
            models.Predictor.Predict(grey, new FaceRegion(centre, region.Size, 0), uprightRegion);

            var eyes = Vector2.Distance(reference[CanonicalLandmarks.LEFT_EYE_OUTER], reference[CanonicalLandmarks.RIGHT_EYE_OUTER]);
            float turnedError = 0, uprightError = 0;
            for (var k = 0; k < points.Length; k++)
            {
                turnedError += Vector2.Distance(points[k], Turn(reference[k])) / points.Length / eyes;
                uprightError += Vector2.Distance(uprightRegion[k], Turn(reference[k])) / points.Length / eyes;
            }
            Assert.True(turnedError < 0.025f, "landmarks " + turnedError + " of the eye distance off");
            if (Math.Abs(degrees) >= 30) Assert.True(uprightError > 2 * turnedError, "an upright region does as well: " + uprightError);
        }
    }
}
