using System.Collections.Generic;
using System.Linq;
using Tracking;
using Tracking.Detection;
using Tracking.Imaging;
using OpenCvSharp;
using Tracking.Tests.Tracker;

namespace Tracking.Tests.Detection
{
    public class SmallFaceSweepTests
    {
        // The portrait shrunk so that its face is about 5 % of a 640 x 480 picture's height, four times over, on band borders too.
        static readonly (int X, int Y)[] PLACES = { (60, 20), (420, 120), (220, 215), (520, 400) };
        const int PORTRAIT_HEIGHT = 46;

        static GreyImage SmallFaces()
        {
            using var photo = Cv2.ImRead(TrackerPhotos.PortraitPath);
            using var small = new Mat();
            Cv2.Resize(photo, small, new Size((int)(photo.Cols * (double)PORTRAIT_HEIGHT / photo.Rows), PORTRAIT_HEIGHT), 0, 0, InterpolationFlags.Area);
            using var canvas = new Mat(480, 640, MatType.CV_8UC3, new Scalar(120, 120, 120));
            foreach (var (x, y) in PLACES) small.CopyTo(canvas[new Rect(x, y, small.Cols, small.Rows)]);
            return TrackerPhotos.Grey(canvas);
        }

        static int FacesAtThePlaces(List<FaceBox> found) =>
            PLACES.Count(p => found.Any(b => b.Centre.X > p.X && b.Centre.X < p.X + 40 && b.Centre.Y > p.Y && b.Centre.Y < p.Y + PORTRAIT_HEIGHT));

        [Fact]
        public void FacesFromATwentiethOfThePictureAreFoundWithinOneSweep()
        {
            var picture = SmallFaces();
            using var finder = CameraTracking.MakeFinder(FaceCascades.PathOf(FaceDetector.DEFAULT_CASCADE));
            var all = new List<FaceBox>();
            var round = new List<FaceBox>();
            var perRound = new List<int>();
            for (var i = 0; i < finder.RoundsPerSweep; i++)
            {
                round.Clear();
                finder.Find(picture, round);
                perRound.Add(FacesAtThePlaces(round));
                all.AddRange(round);
            }

            Assert.Equal(PLACES.Length, FacesAtThePlaces(all));
            // A round searches one band: no round sees them all.
            Assert.All(perRound, n => Assert.True(n < PLACES.Length));
            var everywhere = new List<FaceBox>();
            finder.FindEverywhere(picture, everywhere);
            Assert.Equal(PLACES.Length, FacesAtThePlaces(everywhere));
            Assert.Equal(PLACES.Length, everywhere.Count);
        }

        [Fact]
        public void TheEarlierSettingFromATenthMissedThem()
        {
            using var earlier = new FaceDetector(FaceDetector.DEFAULT_CASCADE, FaceDetectorSettings.For(FaceDetector.DEFAULT_CASCADE) with { WorkingWidth = 480, MinFaceShare = 0.1f });
            var found = new List<FaceBox>();
            earlier.Detect(SmallFaces(), found);
            Assert.Equal(0, FacesAtThePlaces(found));
        }
    }
}
