using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Tracking.Imaging;
using Tracking.Tracker;
using OpenCvSharp;
using Platform.AR;

namespace Tracking.Tests.Tracker
{
    public class FaceTrackSetTests
    {
        readonly Xunit.Abstractions.ITestOutputHelper _output;

        public FaceTrackSetTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

        static FaceTrackSet NewSet(int maxFaces = 8, TrackingOptions options = null)
        {
            options ??= new TrackingOptions();
            options.MaxFaces = maxFaces;
            return new FaceTrackSet(TrackerPhotos.Models.Predictor, TrackerPhotos.Models.Boxer, options);
        }

        /// <summary>Two detection rounds that find the same faces: the second look a new face needs before it is shown.</summary>
        static int Start(FaceTrackSet set, GreyImage grey, CameraProjection projection, List<FaceBox> boxes, FaceObservation[] slots, double time = 0)
        {
            Assert.Equal(0, set.Step(grey, time, projection, boxes, slots));
            return set.Step(grey, time + 1 / 30.0, projection, boxes, slots);
        }

        static Vector2 Shown(FaceObservation face, CameraProjection projection, int vertex) =>
            projection.ToPixel(FaceSpace.ToCamera(face.Position, face.Rotation, face.Vertices[vertex]));

        [Fact]
        public void EveryFaceOfAGroupGetsAMeshOnItsLandmarks()
        {
            var photo = TrackerPhotos.Group;
            using var bgr = Cv2.ImRead(photo.Path);
            var grey = TrackerPhotos.Grey(bgr);
            var projection = TrackerPhotos.ProjectionFor(grey);
            var set = NewSet();
            var slots = TrackerPhotos.Slots(8);

            var count = Start(set, grey, projection, photo.Faces.Select(f => f.Box).ToList(), slots);

            Assert.Equal(photo.Faces.Count, count);
            var shares = new List<float>();
            Assert.Equal(count, slots.Take(count).Select(f => f.Id).Distinct().Count());
            foreach (var reference in photo.Faces)
            {
                // The face that took this box: the one whose mesh nose tip is nearest the reference nose tip.
                var nose = reference.Points[CanonicalLandmarks.NOSE_TIP] + new Vector2(0.5f);
                var face = slots.Take(count).OrderBy(f => Vector2.Distance(Shown(f, projection, CanonicalFace.NOSE_TIP), nose)).First();
                var size = reference.Box.Width;
                var sum = 0f;
                foreach (var (vertex, landmark) in new[]
                         {
                             (CanonicalFace.LEFT_EYE_OUTER, CanonicalLandmarks.LEFT_EYE_OUTER), (CanonicalFace.RIGHT_EYE_OUTER, CanonicalLandmarks.RIGHT_EYE_OUTER),
                             (CanonicalFace.LEFT_MOUTH_CORNER, 60), (CanonicalFace.RIGHT_MOUTH_CORNER, 64), (CanonicalFace.NOSE_TIP, CanonicalLandmarks.NOSE_TIP),
                         })
                {
                    var error = Vector2.Distance(Shown(face, projection, vertex), reference.Points[landmark] + new Vector2(0.5f));
                    sum += error;
                    Assert.True(error < 0.25f * size, photo.File + ": vertex " + vertex + " lands " + error + " px from landmark " + landmark + " (face " + size + " px)");
                }
                _output.WriteLine(photo.File + " face " + reference.Box + ": mean " + (sum / 5).ToString("0.0") + " px");
                // A strongly turned small face gets a rougher pose; the mesh still lands on it.
                Assert.True(sum / 5 < 0.1f * size, photo.File + ": the mesh lands " + sum / 5 + " px from the landmarks on average (face " + size + " px)");
                shares.Add(sum / 5 / size);
            }
            shares.Sort();
            Assert.True(shares[shares.Count / 2] < 0.03f, "the median face's mesh lands " + shares[shares.Count / 2] + " of its size from its landmarks");
        }

        [Fact]
        public void AFaceIsFollowedWithoutNewDetectionsAndLostWhenThePictureChanges()
        {
            using var portrait = TrackerPhotos.Portrait640();
            var grey = TrackerPhotos.Grey(portrait);
            var projection = TrackerPhotos.ProjectionFor(grey);
            var boxes = new List<FaceBox>();
            TrackerPhotos.Models.MakeFinder().Find(grey, boxes);
            Assert.Single(boxes);
            var set = NewSet();
            var slots = TrackerPhotos.Slots(4);

            Assert.Equal(1, Start(set, grey, projection, boxes, slots));
            // The portrait looks into the camera: the face's forward points back at it.
            Assert.True(Vector3.Transform(Vector3.UnitZ, slots[0].Rotation).Z < -0.8f);
            var id = slots[0].Id;
            var at = slots[0].Position;
            for (var i = 1; i <= 30; i++)
            {
                Assert.Equal(1, set.Step(grey, 1 / 30.0 + i / 30.0, projection, null, slots));
                Assert.Equal(id, slots[0].Id);
                Assert.Equal(TrackingState.Tracking, slots[0].TrackingState);
            }
            // The same picture gives the same place: no drift while following.
            Assert.True(Vector3.Distance(at, slots[0].Position) < 0.005f, "moved from " + at + " to " + slots[0].Position);

            // A cut to an empty wall: the face is gone at once, not after the next detection rounds.
            var wall = new GreyImage(grey.Width, grey.Height);
            for (var i = 0; i < wall.Pixels.Length; i++) wall.Pixels[i] = (byte)(100 + (i * 7919 % 23));
            Assert.Equal(0, set.Step(wall, 32 / 30.0, projection, null, slots));
            Assert.Equal(0, set.Count);
        }

        [Fact]
        public void ANewFaceIsShownOnlyAfterASecondSightingWithLandmarksThatFit()
        {
            using var portrait = TrackerPhotos.Portrait640();
            var grey = TrackerPhotos.Grey(portrait);
            var projection = TrackerPhotos.ProjectionFor(grey);
            var boxes = new List<FaceBox>();
            TrackerPhotos.Models.MakeFinder().Find(grey, boxes);
            var face = boxes[0];
            // A false detection on the shirt, below the face.
            var shirt = new List<FaceBox> { new FaceBox(face.Left + 0.25f * face.Width, Math.Min(face.Bottom, grey.Height - 0.55f * face.Height), 0.5f * face.Width, 0.5f * face.Height) };

            var once = NewSet();
            var slots = TrackerPhotos.Slots(4);
            var shown = new List<int> { once.Step(grey, 0, projection, shirt, slots) };
            for (var i = 1; i <= 10; i++) shown.Add(once.Step(grey, i / 30.0, projection, i % 5 == 0 ? new List<FaceBox>() : null, slots));
            Assert.All(shown, n => Assert.Equal(0, n));

            // Seen twice, but its landmarks wander: still no mask. A real face seen twice is shown.
            var twice = NewSet();
            Assert.Equal(0, Start(twice, grey, projection, shirt, slots));
            var real = NewSet();
            Assert.Equal(1, Start(real, grey, projection, boxes, slots));
        }

        [Fact]
        public void DetectionRoundsThatMissAFaceDropItAfterTheAllowedMissesUnlessItsLandmarksFit()
        {
            using var portrait = TrackerPhotos.Portrait640();
            var grey = TrackerPhotos.Grey(portrait);
            var projection = TrackerPhotos.ProjectionFor(grey);
            var boxes = new List<FaceBox>();
            TrackerPhotos.Models.MakeFinder().Find(grey, boxes);
            var none = new List<FaceBox>();
            foreach (var fits in new[] { true, false })
            {
                var set = NewSet();
                var slots = TrackerPhotos.Slots(4);
                Start(set, grey, projection, boxes, slots);
                // From here on no fit counts as good: only detections keep the face.
                if (!fits) set.Options.MaxFitInconsistency = -1;

                var states = new List<TrackingState>();
                for (var round = 1; round <= set.Options.MaxMisses; round++)
                {
                    Assert.Equal(1, set.Step(grey, (1 + round) / 30.0, projection, none, slots));
                    states.Add(slots[0].TrackingState);
                }
                // Unconfirmed faces are shown as limited until dropped; a face whose landmarks fit is confirmed by them.
                Assert.All(states, s => Assert.Equal(fits ? TrackingState.Tracking : TrackingState.Limited, s));
                Assert.Equal(fits ? 1 : 0, set.Step(grey, 1, projection, none, slots));
            }
        }

        [Fact]
        public void AFacePartlyOutOfThePictureIsLimited()
        {
            using var portrait = TrackerPhotos.Portrait640();
            var grey = TrackerPhotos.Grey(portrait);
            var boxes = new List<FaceBox>();
            TrackerPhotos.Models.MakeFinder().Find(grey, boxes);
            var face = boxes[0];
            // Shift the picture so that the left third of the face is cut off.
            var shift = (int)(face.Left + face.Width / 3);
            var cut = new GreyImage(grey.Width, grey.Height);
            for (var y = 0; y < grey.Height; y++)
            for (var x = 0; x < grey.Width; x++)
                cut.Pixels[y * grey.Width + x] = x + shift < grey.Width ? grey[x + shift, y] : (byte)32;
            var shifted = new List<FaceBox> { new FaceBox(face.Left - shift, face.Top, face.Width, face.Height) };
            var set = NewSet();
            var slots = TrackerPhotos.Slots(4);

            var count = Start(set, cut, TrackerPhotos.ProjectionFor(cut), shifted, slots);

            Assert.Equal(1, count);
            Assert.Equal(TrackingState.Limited, slots[0].TrackingState);
        }

        [Fact]
        public void PicturesOfAnotherSizeStartAfresh()
        {
            using var portrait = TrackerPhotos.Portrait640();
            var grey = TrackerPhotos.Grey(portrait);
            var boxes = new List<FaceBox>();
            TrackerPhotos.Models.MakeFinder().Find(grey, boxes);
            var set = NewSet();
            var slots = TrackerPhotos.Slots(4);
            Assert.Equal(1, Start(set, grey, TrackerPhotos.ProjectionFor(grey), boxes, slots));

            using var half = new Mat();
            Cv2.Resize(portrait, half, new Size(320, 240));
            var small = TrackerPhotos.Grey(half);
            Assert.Equal(0, set.Step(small, 1 / 30.0, TrackerPhotos.ProjectionFor(small), null, slots));
        }
    }
}
