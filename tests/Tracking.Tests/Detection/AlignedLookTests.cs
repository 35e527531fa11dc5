using System;
using System.Collections.Generic;
using System.Numerics;
using Tracking;
using Tracking.Detection;
using Tracking.Imaging;
using Tracking.Pose;
using Tracking.Tracker;
using OpenCvSharp;
using Platform.AR;
using Tracking.Tests.Tracker;

namespace Tracking.Tests.Detection
{
    /// <summary>The second look at a followed face: its region turned upright, frontal and profile cascades.</summary>
    public class AlignedLookTests
    {
        static DetectorAdapter Finder() => CameraTracking.MakeFinder(FaceCascades.PathOf(FaceDetector.DEFAULT_CASCADE));

        [Fact]
        public void TurnedFacesOfThePhotosAreSeen()
        {
            var models = TrackerPhotos.Models;
            using var finder = Finder();
            var solver = new HeadPoseSolver(PoseModel.FromMeanShape(models.Predictor.MeanShape));
            var points = new Vector2[CanonicalLandmarks.COUNT];
            int seen = 0, turned = 0, turnedSeen = 0;
            foreach (var photo in TrackerPhotos.Dataset.Photos)
            {
                using var bgr = Cv2.ImRead(photo.Path);
                var grey = TrackerPhotos.Grey(bgr);
                foreach (var face in photo.Faces)
                {
                    for (var k = 0; k < points.Length; k++) points[k] = face.Points[k] + new Vector2(0.5f);
                    var look = finder.Look(grey, models.Boxer.RegionFromLandmarks(points));
                    var pose = solver.Solve(points, new CameraProjection(45f, photo.Width, photo.Height), default);
                    var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
                    var yaw = MathF.Abs(MathF.Atan2(forward.X, -forward.Z)) * 180 / MathF.PI;
                    if (look) seen++;
                    if (yaw < 35) continue;
                    turned++;
                    if (look) turnedSeen++;
                }
            }
            // Measured: 30 of the 31 faces, 7 of the 8 turned 35° to 70° (the one missed is the 70° one).
            Assert.True(seen >= 28, seen + " of 31 faces seen");
            Assert.True(turned >= 6 && turnedSeen >= turned - 2, turnedSeen + " of " + turned + " turned faces seen");
        }

        [Theory]
        [InlineData(45f)]
        [InlineData(-45f)]
        public void AHeadTiltedTooFarForTheUprightSearchIsSeenByTheLook(float degrees)
        {
            using var portrait = TrackerPhotos.Portrait640();
            var upright = TrackerPhotos.Grey(portrait);
            using var finder = Finder();
            var boxes = new List<FaceBox>();
            finder.FindEverywhere(upright, boxes);
            var points = new Vector2[CanonicalLandmarks.COUNT];
            TrackerPhotos.Models.Predictor.Predict(upright, FaceRegion.Of(boxes[0]), points);
            var region = TrackerPhotos.Models.Boxer.RegionFromLandmarks(points);

            using var turn = Cv2.GetRotationMatrix2D(new Point2f(region.Centre.X, region.Centre.Y), -degrees, 1);
            using var turned = new Mat();
            Cv2.WarpAffine(portrait, turned, turn, portrait.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
            var grey = TrackerPhotos.Grey(turned);

            finder.FindEverywhere(grey, boxes);
            Assert.Empty(boxes);
            Assert.True(finder.Look(grey, new FaceRegion(region.Centre, region.Size, region.Angle + degrees * MathF.PI / 180f)));
            // Not turned with the face, the look is an upright search too.
            Assert.False(finder.Look(grey, new FaceRegion(region.Centre, region.Size, 0f)));
        }

        [Fact]
        public void NoFaceIsSeenWhereThereIsNone()
        {
            using var finder = Finder();
            using var dogs = Cv2.ImRead(System.IO.Path.Combine(Tracking.Evaluation.LandmarkDataset.FindTestFolder(), "dogs.jpg"));
            var grey = TrackerPhotos.Grey(dogs);
            var random = new Random(3);
            var seen = 0;
            for (var i = 0; i < 40; i++)
            {
                var size = 60 + random.Next(200);
                var centre = new Vector2(size / 2 + random.Next(grey.Width - size), size / 2 + random.Next(grey.Height - size));
                if (finder.Look(grey, new FaceRegion(centre, size, (float)(random.NextDouble() - 0.5)))) seen++;
            }
            Assert.True(seen <= 1, seen + " faces seen on the dogs");
        }
    }
}
