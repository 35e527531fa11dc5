using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using OpenCvSharp;
using Platform.AR;
using Tracking.Detection;
using Tracking.Evaluation;
using Tracking.Frames;
using Tracking.Imaging;
using Tracking.Tracker;

namespace Tracking.Tests.Tracker
{
    public class FaceTrackSetTests
    {
        readonly Xunit.Abstractions.ITestOutputHelper _output;

        public FaceTrackSetTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

        static FaceTrackSet NewSet(TrackingOptions options = null, List<string> log = null) =>
            new FaceTrackSet(TrackerPhotos.Models.MakeMesh(), TrackerPhotos.Models.Layout, options ?? new TrackingOptions()) { Log = log == null ? null : log.Add };

        static Vector2 Shown(FaceObservation face, CameraProjection projection, int vertex) =>
            projection.ToPixel(FaceSpace.ToCamera(face.Position, face.Rotation, face.Vertices[vertex]));

        /// <summary>The portrait moved right by <paramref name="shift"/> pixels (negative: left), the rest dark.</summary>
        static CameraFrame Shifted(CameraFrame picture, int shift)
        {
            var moved = new CameraFrame();
            moved.EnsureSize(picture.Width, picture.Height);
            for (var y = 0; y < picture.Height; y++)
                for (var x = 0; x < picture.Width; x++)
                {
                    var from = x - shift;
                    var o = (y * picture.Width + x) * 4;
                    for (var c = 0; c < 3; c++) moved.Rgba[o + c] = from >= 0 && from < picture.Width ? picture.Rgba[(y * picture.Width + from) * 4 + c] : (byte)32;
                    moved.Rgba[o + 3] = 255;
                    moved.Grey.Pixels[y * picture.Width + x] = from >= 0 && from < picture.Width ? picture.Grey.Pixels[y * picture.Width + from] : (byte)32;
                }
            return moved;
        }

        [Fact]
        public void EveryFaceOfAGroupGetsAMeshOnItsLandmarks()
        {
            var photo = TrackerPhotos.Group;
            using var bgr = Cv2.ImRead(photo.Path);
            var picture = TrackerPhotos.Frame(bgr);
            var projection = TrackerPhotos.ProjectionFor(picture);
            var set = NewSet();
            var slots = TrackerPhotos.Slots(8);

            var count = set.Step(picture, 0, projection, TrackerPhotos.Detect(picture), slots);

            Assert.Equal(photo.Faces.Count, count);
            Assert.Equal(count, slots.Take(count).Select(f => f.Id).Distinct().Count());
            var shares = new List<float>();
            foreach (var reference in photo.Faces)
            {
                // The face on this annotation: the one whose mesh nose tip is nearest the annotated nose tip.
                var nose = reference.Points[30] + new Vector2(0.5f);
                var face = slots.Take(count).OrderBy(f => Vector2.Distance(Shown(f, projection, CanonicalFace.NOSE_TIP), nose)).First();
                var size = reference.Box.Width;
                var sum = 0f;
                foreach (var (vertex, landmark) in new[]
                         {
                             (CanonicalFace.LEFT_EYE_OUTER, 36), (CanonicalFace.RIGHT_EYE_OUTER, 45),
                             (CanonicalFace.LEFT_MOUTH_CORNER, 48), (CanonicalFace.RIGHT_MOUTH_CORNER, 54), (CanonicalFace.NOSE_TIP, 30),
                         })
                {
                    var error = Vector2.Distance(Shown(face, projection, vertex), reference.Points[landmark] + new Vector2(0.5f));
                    sum += error;
                    Assert.True(error < 0.25f * size, photo.File + ": vertex " + vertex + " lands " + error + " px from landmark " + landmark + " (face " + size + " px)");
                }
                _output.WriteLine(photo.File + " face " + reference.Box + ": mean " + (sum / 5).ToString("0.0") + " px");
                Assert.True(sum / 5 < 0.12f * size, photo.File + ": the mesh lands " + sum / 5 + " px from the landmarks on average (face " + size + " px)");
                shares.Add(sum / 5 / size);
            }
            shares.Sort();
            Assert.True(shares[shares.Count / 2] < 0.05f, "the median face's mesh lands " + shares[shares.Count / 2] + " of its size from its landmarks");
        }

        [Theory]
        [InlineData(2, 0)]
        [InlineData(1, 0)]
        [InlineData(3, 2)]
        public void FacesFollowedOnSeveralThreadsAreTheSameAsOnOne(int facesPerWorker, int maxWorkers)
        {
            var photo = TrackerPhotos.Group;
            using var bgr = Cv2.ImRead(photo.Path);
            var picture = TrackerPhotos.Frame(bgr);
            var projection = TrackerPhotos.ProjectionFor(picture);
            var found = TrackerPhotos.Detect(picture);
            var one = NewSet();
            var options = new TrackingOptions { FacesPerWorker = facesPerWorker, MaxWorkers = maxWorkers };
            var several = new FaceTrackSet(TrackerPhotos.Models.MakeMesh(), TrackerPhotos.Models.Layout, options, TrackerPhotos.Models.MakeMesh);
            var a = TrackerPhotos.Slots(8);
            var b = TrackerPhotos.Slots(8);
            try
            {
                Assert.True(several.Workers.Prepare(found.Count, TimeSpan.FromSeconds(60)), "the helpers' meshes did not load");
                var threads = several.Workers.WorkersFor(found.Count);
                Assert.True(threads >= 2, threads + " thread(s) for " + found.Count + " faces");
                Assert.True(maxWorkers == 0 || threads <= maxWorkers);
                for (var i = 0; i < 6; i++)
                {
                    // The group moving, so that a face left out of a picture would show.
                    var moved = i == 0 ? picture : Shifted(picture, 2 * i);
                    // Detections at the start (new faces) and later, off the moved faces (tried on their own squares).
                    var detections = i == 0 || i == 3 ? found : null;
                    var count = one.Step(moved, i / 30.0, projection, detections, a);
                    Assert.Equal(count, several.Step(moved, i / 30.0, projection, detections, b));
                    Assert.True(count >= 5);
                    for (var f = 0; f < count; f++)
                    {
                        Assert.Equal(a[f].Id, b[f].Id);
                        Assert.Equal(a[f].Position, b[f].Position);
                        Assert.Equal(a[f].Vertices, b[f].Vertices);
                    }
                }
            }
            finally
            {
                (several.Release() as IDisposable)?.Dispose();
            }
        }

        [Fact]
        public void AFaceIsShownAtOnceFollowedWithoutDetectionsAndLostWhenThePictureChanges()
        {
            using var portrait = TrackerPhotos.Portrait640();
            var picture = TrackerPhotos.Frame(portrait);
            var projection = TrackerPhotos.ProjectionFor(picture);
            var found = TrackerPhotos.Detect(picture);
            Assert.Single(found);
            var log = new List<string>();
            var set = NewSet(log: log);
            var slots = TrackerPhotos.Slots(4);

            Assert.Equal(1, set.Step(picture, 0, projection, found, slots));
            // The portrait looks into the camera: the face's forward points back at it.
            Assert.True(Vector3.Transform(Vector3.UnitZ, slots[0].Rotation).Z < -0.8f);
            var id = slots[0].Id;
            var at = slots[0].Position;
            for (var i = 1; i <= 30; i++)
            {
                Assert.Equal(1, set.Step(picture, i / 30.0, projection, null, slots));
                Assert.Equal(id, slots[0].Id);
                Assert.Equal(TrackingState.Tracking, slots[0].TrackingState);
            }
            // The same picture gives the same place: no drift while following.
            Assert.True(Vector3.Distance(at, slots[0].Position) < 0.005f, "moved from " + at + " to " + slots[0].Position);

            // A cut to a wall: the face is gone at once, not after the next detection round.
            var wall = new CameraFrame();
            wall.EnsureSize(picture.Width, picture.Height);
            for (var i = 0; i < wall.Rgba.Length; i++) wall.Rgba[i] = (byte)(100 + (i * 7919 % 23));
            Assert.Equal(0, set.Step(wall, 32 / 30.0, projection, null, slots));
            Assert.Equal(0, set.Count);
            Assert.Equal(new[] { "Face " + id + " shown at ", "Face " + id + " lost at " }, log.Select(l => l.Substring(0, l.IndexOf(" at ", StringComparison.Ordinal) + 4)));
            Assert.Contains("score", log[0]);
        }

        public static TheoryData<string, float, float, float> NotFaces => new()
        {
            // what, box left, top and side as shares of the portrait's face box, from its corner
            { "the background beside the face", -1.2f, 0.1f, 0.8f },
            { "half of the face and the background", 0.6f, 0f, 1f },
        };

        [Theory]
        [MemberData(nameof(NotFaces))]
        public void ADetectionOnSomethingThatIsNotAFaceShowsNoMaskOffTheFace(string what, float left, float top, float side)
        {
            using var portrait = TrackerPhotos.Portrait640();
            var picture = TrackerPhotos.Frame(portrait);
            var projection = TrackerPhotos.ProjectionFor(picture);
            var face = TrackerPhotos.Detect(picture)[0];
            var b = face.Box;
            var box = new FaceBox(b.Left + left * b.Width, Math.Min(b.Top + top * b.Height, picture.Height - side * b.Height), side * b.Width, side * b.Height);
            var fake = new List<FaceDetection> { new FaceDetection(box, 0.9f, box.Centre + new Vector2(-0.2f * box.Width, -0.1f * box.Height), box.Centre + new Vector2(0.2f * box.Width, -0.1f * box.Height)) };
            var set = NewSet();
            var slots = TrackerPhotos.Slots(4);

            for (var i = 0; i < 10; i++)
            {
                var count = set.Step(picture, i / 30.0, projection, i % 5 == 0 ? fake : null, slots);
                // A box that takes in part of the face may find the face itself: then the face gets the mask, not the box.
                for (var f = 0; f < count; f++)
                    Assert.True(Vector2.Distance(Shown(slots[f], projection, CanonicalFace.NOSE_TIP), b.Centre) < 0.3f * b.Width,
                        "a mask on " + what + " at " + Shown(slots[f], projection, CanonicalFace.NOSE_TIP) + ", the face is at " + b.Centre);
            }
        }

        [Fact]
        public void DetectionsOnTheShirtsOfAGroupShowNoMask()
        {
            var shirts = 0;
            foreach (var photo in TrackerPhotos.Dataset.Photos)
            {
                using var bgr = Cv2.ImRead(photo.Path);
                var picture = TrackerPhotos.Frame(bgr);
                var projection = TrackerPhotos.ProjectionFor(picture);
                // A face-sized box a face and a half below each face, where it meets no other face: a shirt or a jumper.
                var fake = new List<FaceDetection>();
                foreach (var face in photo.Faces)
                {
                    var b = face.Box;
                    var side = 1.3f * b.Width;
                    var box = new FaceBox(b.Centre.X - 0.5f * side, b.Top + 1.6f * b.Height, side, side);
                    if (box.Bottom > picture.Height || photo.Faces.Any(f => f.Box.Overlap(box) > 0 || new FaceBox(f.Box.Left - f.Box.Width, f.Box.Top - f.Box.Height, 3 * f.Box.Width, 3 * f.Box.Height).Overlap(box) > 0.2f && f != face)) continue;
                    fake.Add(new FaceDetection(box, 0.9f, box.Centre + new Vector2(-0.2f * side, -0.1f * side), box.Centre + new Vector2(0.2f * side, -0.1f * side)));
                }
                shirts += fake.Count;
                var set = NewSet();
                var slots = TrackerPhotos.Slots(8);
                for (var i = 0; i < 10; i++)
                    Assert.Equal(0, set.Step(picture, i / 30.0, projection, i % 5 == 0 ? fake : null, slots));
            }
            Assert.True(shirts >= 8, shirts + " shirts looked at");
        }

        [Fact]
        public void AHalfOverlappingDetectionDoesNotMoveAGoodFaceButABetterOneTakesOverAndTheIdStays()
        {
            using var portrait = TrackerPhotos.Portrait640();
            var picture = TrackerPhotos.Frame(portrait);
            var projection = TrackerPhotos.ProjectionFor(picture);
            var face = TrackerPhotos.Detect(picture)[0];
            var set = NewSet();
            var slots = TrackerPhotos.Slots(4);
            Assert.Equal(1, set.Step(picture, 0, projection, new List<FaceDetection> { face }, slots));
            for (var i = 1; i < 5; i++) set.Step(picture, i / 30.0, projection, null, slots);
            var id = slots[0].Id;
            var nose = Shown(slots[0], projection, CanonicalFace.NOSE_TIP);

            // A box a third of a face off that still overlaps the face by about 0.4.
            var b = face.Box;
            var offBox = new FaceBox(b.Left + 0.3f * b.Width, b.Top + 0.1f * b.Height, b.Width, b.Height);
            var off = new FaceDetection(offBox, face.Score, face.LeftEye + new Vector2(0.3f * b.Width, 0.1f * b.Height), face.RightEye + new Vector2(0.3f * b.Width, 0.1f * b.Height));
            Assert.InRange(offBox.Overlap(b), 0.3f, 0.6f);
            for (var i = 5; i < 10; i++)
            {
                Assert.Equal(1, set.Step(picture, i / 30.0, projection, new List<FaceDetection> { off }, slots));
                Assert.Equal(id, slots[0].Id);
                Assert.True(Vector2.Distance(Shown(slots[0], projection, CanonicalFace.NOSE_TIP), nose) < 0.03f * b.Width, "the detection moved the face at frame " + i);
            }
        }

        [Fact]
        public void AFaceFollowedIntoABadPlaceIsPutBackByADetectionWithTheSameId()
        {
            using var portrait = TrackerPhotos.Portrait640();
            var picture = TrackerPhotos.Frame(portrait);
            var projection = TrackerPhotos.ProjectionFor(picture);
            var face = TrackerPhotos.Detect(picture)[0];
            var set = NewSet();
            var slots = TrackerPhotos.Slots(4);
            Assert.Equal(1, set.Step(picture, 0, projection, new List<FaceDetection> { face }, slots));
            var id = slots[0].Id;
            // The face jumps by a fifth of its size (a fast move): the old square now cuts it and scores worse.
            var jump = (int)(0.2f * face.Box.Width);
            var moved = Shifted(picture, jump);
            var b = face.Box;
            var there = new FaceDetection(new FaceBox(b.Left + jump, b.Top, b.Width, b.Height), face.Score, face.LeftEye + new Vector2(jump, 0), face.RightEye + new Vector2(jump, 0));
            Assert.Equal(1, set.Step(moved, 1 / 30.0, projection, new List<FaceDetection> { there }, slots));
            for (var i = 2; i < 8; i++) Assert.Equal(1, set.Step(moved, i / 30.0, projection, null, slots));

            Assert.Equal(id, slots[0].Id);
            Assert.True(set.TryGetFace(id, out var score, out var box));
            Assert.True(score > 0.9f, "score " + score);
            Assert.True(MathF.Abs(box.Centre.X - (b.Centre.X + jump)) < 0.05f * b.Width, "the face is at " + box + ", it was moved to x " + (b.Centre.X + jump));
        }

        [Theory]
        [InlineData(0, 8)]
        [InlineData(12, 12)]
        public void UpToTheSettingsNumberOfFacesAreFollowed(int maxFaces, int expected)
        {
            using var bgr = Cv2.ImRead(System.IO.Path.Combine(LandmarkDataset.FindTestFolder(), "bald_guys.jpg"));
            var picture = TrackerPhotos.Frame(bgr);
            var found = TrackerPhotos.Detect(picture);
            Assert.True(found.Count >= 12, found.Count + " faces found in the collage");
            var options = new TrackingOptions();
            if (maxFaces > 0) options.MaxFaces = maxFaces;
            var set = NewSet(options);
            var slots = TrackerPhotos.Slots(options.MaxFaces);

            Assert.Equal(expected, set.Step(picture, 0, TrackerPhotos.ProjectionFor(picture), found, slots));
        }

        [Fact]
        public void AFacePartlyOutOfThePictureIsLimited()
        {
            using var portrait = TrackerPhotos.Portrait640();
            var picture = TrackerPhotos.Frame(portrait);
            var face = TrackerPhotos.Detect(picture)[0];
            // The picture moved so that the left third of the face is cut off.
            var shift = -(int)(face.Box.Left + face.Box.Width / 3);
            var cut = Shifted(picture, shift);
            var found = TrackerPhotos.Detect(cut);
            var set = NewSet();
            var slots = TrackerPhotos.Slots(4);

            var count = set.Step(cut, 0, TrackerPhotos.ProjectionFor(cut), found, slots);

            Assert.Equal(1, count);
            Assert.Equal(TrackingState.Limited, slots[0].TrackingState);
        }

        [Fact]
        public void PicturesOfAnotherSizeStartAfresh()
        {
            using var portrait = TrackerPhotos.Portrait640();
            var picture = TrackerPhotos.Frame(portrait);
            var set = NewSet();
            var slots = TrackerPhotos.Slots(4);
            Assert.Equal(1, set.Step(picture, 0, TrackerPhotos.ProjectionFor(picture), TrackerPhotos.Detect(picture), slots));

            using var half = new Mat();
            Cv2.Resize(portrait, half, new Size(320, 240));
            var small = TrackerPhotos.Frame(half);
            Assert.Equal(0, set.Step(small, 1 / 30.0, TrackerPhotos.ProjectionFor(small), null, slots));
        }
    }
}
