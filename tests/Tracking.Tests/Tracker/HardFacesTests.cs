/*
 * Turns one portrait into hard pictures (a feature covered, the head tilted, the face shrunk) and
 * runs them through a FrameTracker, checking how many faces it reports or how far the mask lies
 * from the face. The count tests share FacesAfter, which shows one unchanging picture for several
 * frames; the rolling test drives its own tracker, since its picture turns as it goes. Features
 * measures the uncovered portrait so that a cover can be placed by its landmarks. Each run builds
 * a new tracker, so no tracks carry over from one case to the next.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using OpenCvSharp;
using Platform.AR;
using Tracking.Evaluation;
using Tracking.Frames;
using Tracking.Tracker;

namespace Tracking.Tests.Tracker
{
    /// <summary>
    /// Faces that are hard to find from their first frame on: part of the face covered, the head already tilted, small in
    /// the picture; each shown for a few frames through the whole tracker (detection rounds as the worker gives them).
    /// </summary>
    public class HardFacesTests
    {
        /// <summary>
        /// Only the last frame's count is returned: a face found late still passes, one found and
        /// then lost does not. Frames are 1/30 s apart, so ten of them run from 0 to 0.3 s.
        /// </summary>
        static int FacesAfter(Mat bgr, int frames = 10, TrackingOptions options = null)
        {
            options ??= new TrackingOptions();
            var picture = TrackerPhotos.Frame(bgr);
            var slots = TrackerPhotos.Slots(options.MaxFaces);
            var projection = TrackerPhotos.ProjectionFor(picture);
            using var tracker = new FrameTracker(new FaceTrackSet(TrackerPhotos.Models.MakeMesh(), TrackerPhotos.Models.Layout, options),
                new ImmediateDetection(TrackerPhotos.Models.MakeFinder()), options);
            var count = 0;
            for (var n = 0; n < frames; n++) count = tracker.Track(picture, n / 30.0, projection, slots);
            return count;
        }

        /// <summary>
        /// Measured on the uncovered portrait in its 640 × 480 pixels, so the places fit a fresh
        /// Portrait640 picture. Eyes runs between the outer corners (points 33 and 263), which is
        /// more than the distance between the two eye centres.
        /// </summary>
        static (Vector2 LeftEye, Vector2 RightEye, Vector2 Mouth, float Eyes) Features()
        {
            var photo = TrackerPhotos.Portrait640();
            var picture = TrackerPhotos.Frame(photo);
            var found = TrackerPhotos.Detect(picture);
            var points = new Vector3[Tracking.Landmarks.MeshPoints.COUNT];
            var mesh = TrackerPhotos.Models.MakeMesh();
            var region = found[0].Region;
            // The first pass looks at the detector's region, each later one at the region computed
            // from the points before it, so the points returned come from a region the mesh placed
            // itself.
            for (var i = 0; i < 3; i++)
            {
                mesh.Predict(picture, region, points);
                region = Tracking.Landmarks.MeshPoints.Region(points);
            }
            (mesh as IDisposable)?.Dispose();
            photo.Dispose();
            Vector2 At(int i) => new Vector2(points[i].X, points[i].Y);
            var left = 0.5f * (At(33) + At(133));
            var right = 0.5f * (At(362) + At(263));
            return (left, right, 0.5f * (At(61) + At(291)), Vector2.Distance(At(33), At(263)));
        }

        public static TheoryData<string> Covered => new() { "mouth", "left eye", "right eye" };

        [Theory]
        [MemberData(nameof(Covered))]
        public void AFaceCoveredAtTheMouthOrOneEyeFromTheFirstFrameIsFound(string part)
        {
            var f = Features();
            using var bgr = TrackerPhotos.Portrait640();
            var centre = part == "mouth" ? f.Mouth : part == "left eye" ? f.LeftEye : f.RightEye;
            // Sized by the eye distance so that the cover keeps its share of the face: with Eyes
            // at 100 px the mouth gets 90 × 45 px and an eye 50 × 40 px.
            var size = part == "mouth" ? new Size2f(0.9f * f.Eyes, 0.45f * f.Eyes) : new Size2f(0.5f * f.Eyes, 0.4f * f.Eyes);
            // A hand's flat colour over it.
            Cv2.Rectangle(bgr, new Rect((int)(centre.X - 0.5f * size.Width), (int)(centre.Y - 0.5f * size.Height), (int)size.Width, (int)size.Height), new Scalar(90, 120, 170), -1);

            Assert.Equal(1, FacesAfter(bgr));
        }

        [Theory]
        [InlineData(45)]
        [InlineData(-45)]
        [InlineData(60)]
        public void AHeadAlreadyTiltedWhenItAppearsIsFound(int degrees)
        {
            using var bgr = TrackerPhotos.Portrait640();
            using var turned = new Mat();
            // The picture is turned about its centre and shrunk to 0.8. The bare corners get the
            // same grey as Portrait640's borders, so the fill blends with them.
            Cv2.WarpAffine(bgr, turned, Cv2.GetRotationMatrix2D(new Point2f(320, 240), degrees, 0.8), bgr.Size(), InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(32, 32, 32));

            Assert.Equal(1, FacesAfter(turned));
        }

        /// <summary>
        /// Measures how far six mask points drift from the face while the picture rolls. The truth
        /// is the tracker's own landmarks of frame 1 carried along by the known turn, not an
        /// annotation.
        /// </summary>
        [Fact]
        public void AHeadRollingTo60DegreesEitherWayKeepsItsMaskOnIt()
        {
            using var upright = TrackerPhotos.Portrait640();
            var options = new TrackingOptions();
            var slots = TrackerPhotos.Slots(options.MaxFaces);
            var projection = new CameraProjection(45f, 640, 480);
            using var tracker = new FrameTracker(new FaceTrackSet(TrackerPhotos.Models.MakeMesh(), TrackerPhotos.Models.Layout, options),
                new ImmediateDetection(TrackerPhotos.Models.MakeFinder()), options);
            // The truth: the upright face's own points, turned with the picture.
            var reference = new List<Vector2>();
            // Item1 is the point's index in the mask's vertices, Item2 its index in the mesh
            // landmarks. The two outer eye corners must stay at 0 and 1, because the loop below
            // takes the eye distance from them.
            var pairs = new[] { (CanonicalFace.LEFT_EYE_OUTER, 33), (CanonicalFace.RIGHT_EYE_OUTER, 263), (CanonicalFace.NOSE_TIP, 1),
                (CanonicalFace.LEFT_MOUTH_CORNER, 78), (CanonicalFace.RIGHT_MOUTH_CORNER, 308), (CanonicalFace.CHIN, 152) };
            var worst = 0f;
            var frames = 0;
            using var turned = new Mat();
            // Traced: n = 30 gives 60°, n = 90 gives 120 − 180 = −60°, n = 120 gives 0°, and the
            // last frame, n = 121, gives 2°.
            for (var n = 0; n < 122; n++)
            {
                // 0 → 60° → −60° → 0 at 2° a frame.
                var degrees = n <= 30 ? 2 * n : n <= 90 ? 120 - 2 * n : 2 * n - 240;
                using var m = Cv2.GetRotationMatrix2D(new Point2f(320, 240), degrees, 0.8);
                Cv2.WarpAffine(upright, turned, m, upright.Size(), InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(32, 32, 32));
                var count = tracker.Track(TrackerPhotos.Frame(turned), n / 30.0, projection, slots);
                if (n == 1)
                {
                    // The face must be there by the second frame, as the reference is read from
                    // its track.
                    Assert.Equal(1, count);
                    var raw = new Vector2[Tracking.Landmarks.MeshPoints.COUNT];
                    var smoothed = new Vector2[raw.Length];
                    tracker.Tracks.TryGetLandmarks(slots[0].Id, raw, smoothed);
                    // Frame 1 is turned 2°: back to upright.
                    using var back = Cv2.GetRotationMatrix2D(new Point2f(320, 240), 2, 0.8);
                    // Inverting undoes the 0.8 scale as well as the 2°, so the reference is in the
                    // upright portrait's own pixels and Apply(m, …) can bring it to any later
                    // frame.
                    Cv2.InvertAffineTransform(back, back);
                    foreach (var (_, point) in pairs) reference.Add(Apply(back, raw[point]));
                }
                // The reference exists only from frame 1 on, so measuring starts at frame 2.
                if (n < 2) continue;
                Assert.True(count == 1, count + " faces at " + degrees + "°");
                var eyes = 0f;
                var error = 0f;
                for (var k = 0; k < pairs.Length; k++)
                {
                    var truth = Apply(m, reference[k]);
                    if (k == 1) eyes = Vector2.Distance(truth, Apply(m, reference[0]));
                    // The mask's vertex goes through the face's pose into camera space and then to
                    // a pixel, so an error in position, rotation or shape shows up here. The
                    // largest of the six distances counts for the frame.
                    error = Math.Max(error, Vector2.Distance(projection.ToPixel(FaceSpace.ToCamera(slots[0].Position, slots[0].Rotation, slots[0].Vertices[pairs[k].Item1])), truth));
                }
                worst = Math.Max(worst, error / eyes);
                frames++;
            }
            // The limit holds for the worst point of the worst frame: with the eyes 100 px apart,
            // no measured point may be 10 px or more from its place.
            Assert.True(worst < 0.1f, "the mask was " + worst.ToString("P0") + " of the eye distance off at worst");
        }

        // A point in continuous pixels through an OpenCV affine map (which maps pixel centres).
        static Vector2 Apply(Mat m, Vector2 p)
        {
            // Half a pixel is taken off before the map and put back after it. For a turn about
            // (320, 240), the point (320.5, 240.5) becomes index (320, 240), stays there at any
            // angle and returns as (320.5, 240.5). At<double> relies on the matrix holding
            // doubles, as GetRotationMatrix2D makes it.
            var x = p.X - 0.5;
            var y = p.Y - 0.5;
            return new Vector2((float)(m.At<double>(0, 0) * x + m.At<double>(0, 1) * y + m.At<double>(0, 2) + 0.5),
                (float)(m.At<double>(1, 0) * x + m.At<double>(1, 1) * y + m.At<double>(1, 2) + 0.5));
        }

        [Theory]
        [InlineData(0.05f)]
        [InlineData(0.08f)]
        public void SmallFacesAreFound(float share)
        {
            // The portrait's face cut out and put twelve times in a 640 × 480 picture, its box this share of the picture's height.
            using var portrait = Cv2.ImRead(TrackerPhotos.PortraitPath);
            var found = TrackerPhotos.Detect(TrackerPhotos.Frame(portrait));
            var box = found[0].Box;
            var side = (int)(1.6f * Math.Max(box.Width, box.Height));
            var cx = (int)box.Centre.X;
            var cy = (int)box.Centre.Y;
            // Clamped to the photo, since OpenCV throws on a rectangle that leaves it. With side
            // 400 and cx 150 the left edge is 0 instead of −50, and the face is then off the
            // crop's centre.
            var crop = new Rect(Math.Max(0, cx - side / 2), Math.Max(0, cy - side / 2), Math.Min(side, portrait.Cols - Math.Max(0, cx - side / 2)), Math.Min(side, portrait.Rows - Math.Max(0, cy - side / 2)));
            using var face = new Mat(portrait, crop);
            var faceHeight = share * 480;
            // Scaled by the detected box, not by the crop with its margin: a share of 0.05 makes
            // the box 24 px tall, 0.08 makes it 38.4 px.
            var scale = faceHeight / box.Height;
            using var small = new Mat();
            Cv2.Resize(face, small, new Size((int)(crop.Width * scale), (int)(crop.Height * scale)), 0, 0, InterpolationFlags.Area);
            using var picture = new Mat(480, 640, MatType.CV_8UC3, new Scalar(120, 130, 140));
            var placed = 0;
            for (var row = 0; row < 3; row++)
                for (var column = 0; column < 4; column++)
                {
                    var x = 40 + column * 150;
                    var y = 40 + row * 150;
                    // The inner Mat is a view into picture, so the copy lands in the picture
                    // itself. That needs the view to have exactly the size and type of small;
                    // otherwise CopyTo would allocate a new buffer and leave the picture as it
                    // was.
                    small.CopyTo(new Mat(picture, new Rect(x, y, small.Cols, small.Rows)));
                    placed++;
                }
            // There must be a slot for each of the 3 × 4 copies, or the count could not reach
            // twelve.
            var options = new TrackingOptions { MaxFaces = 12 };
            // A second's frames: the detection rounds look at every part of the picture closely in its first frames.
            Assert.Equal(placed, FacesAfter(picture, 30, options));
        }
    }
}
