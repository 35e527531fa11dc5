/*
 * Checks that unchanged pictures cost no new work, by counting runs rather than looking only at
 * results. Counted wraps the real mesh model under a FaceTrackSet, and CountingFinder stands in
 * for the detector under ImmediateDetection and DetectionWorker. Each test first lets the code see
 * a still picture until it settles, then offers a copy with a single byte changed and checks
 * whether work starts again. MeshMemo, which recalls an earlier mesh answer, is also tested alone.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform.AR;
using Tracking.Detection;
using Tracking.Frames;
using Tracking.Imaging;
using Tracking.Inference;
using Tracking.Landmarks;
using Tracking.Models;
using Tracking.Tracker;
using Xunit;

namespace Tracking.Tests.Tracker
{
    /// <summary>A picture that does not change is not looked at again: the mesh and the detector run on what is new.</summary>
    public class StillPictureTests
    {
        /// <summary>The real face mesh, counting its runs.</summary>
        sealed class Counted : ITensorModel
        {
            /// <summary>
            /// Owned by the wrapper: Dispose passes on to it.
            /// </summary>
            readonly ITensorModel _model;

            public Counted(ITensorModel model) => _model = model;

            public int Runs;
            public int InputWidth => _model.InputWidth;
            public int InputHeight => _model.InputHeight;
            /// <summary>
            /// The wrapped model's own array is handed out, so what a caller writes here is what
            /// the inner Run reads.
            /// </summary>
            public float[] Input => _model.Input;
            public IReadOnlyList<float[]> Outputs => _model.Outputs;

            public void Run()
            {
                Runs++;
                _model.Run();
            }

            public void Dispose() => _model.Dispose();
        }

        /// <summary>
        /// A separate frame with equal pixels, so a test can change one byte without touching the
        /// picture already shown. EnsureSize has to come first, as CopyTo throws when the target
        /// array is too short.
        /// </summary>
        static CameraFrame Copy(CameraFrame picture)
        {
            var copy = new CameraFrame();
            copy.EnsureSize(picture.Width, picture.Height);
            picture.Rgba.CopyTo(copy.Rgba, 0);
            picture.Grey.Pixels.CopyTo(copy.Grey.Pixels, 0);
            return copy;
        }

        public static TheoryData<string, int, int, bool> Changes => new TheoryData<string, int, int, bool>
        {
            // what, pixel x, y (0: the face's centre, else a corner of the picture), whether the mesh runs again
            { "the same picture", -1, -1, false },
            { "one pixel of the face a shade lighter", 0, 0, true },
            { "one pixel far from the face", 2, 2, false },
        };

        [Theory]
        [MemberData(nameof(Changes))]
        public void TheMeshRunsAgainOnlyWhenTheFacesSquareChanged(string what, int x, int y, bool runsAgain)
        {
            using var portrait = TrackerPhotos.Portrait640();
            var picture = TrackerPhotos.Frame(portrait);
            var projection = TrackerPhotos.ProjectionFor(picture);
            var found = TrackerPhotos.Detect(picture);
            var model = new Counted(new OpenCvDnnEngine().Load(TrackerModels.FaceMesh.Resolve(""), FaceMesh.INPUT, FaceMesh.INPUT));
            var set = new FaceTrackSet(new FaceMesh(model), TrackerPhotos.Models.Layout);
            var slots = TrackerPhotos.Slots(2);
            try
            {
                // Only this step gets the detector's faces. The later ones pass null, so the set
                // has to follow the face from its own track.
                Assert.Equal(1, set.Step(picture, 0, projection, found, slots));
                // Followed until its square stays put.
                for (var i = 1; i <= 5; i++) Assert.Equal(1, set.Step(picture, i / 30.0, projection, null, slots));
                // A copy, so that later steps writing to the slot cannot change what the end of
                // the test compares with.
                var vertices = slots[0].Vertices.ToArray();
                var runs = model.Runs;
                // Proves that the face has settled before anything is changed. If the mesh still
                // ran here, a run after the change would say nothing about the changed pixel.
                Assert.Equal(1, set.Step(picture, 6 / 30.0, projection, null, slots));
                Assert.Equal(runs, model.Runs);

                var next = Copy(picture);
                set.TryGetFace(slots[0].Id, out _, out var box);
                if (x >= 0)
                {
                    var px = x == 0 ? (int)box.Centre.X : x;
                    var py = y == 0 ? (int)box.Centre.Y : y;
                    // Four bytes a pixel, row by row: pixel (2, 2) of a 640 wide picture starts at
                    // (2 × 640 + 2) × 4 = 5128.
                    var at = (py * next.Width + px) * 4;
                    // Always a change of exactly one: 254 becomes 255, and 255 goes down to 254
                    // instead of wrapping to 0.
                    next.Rgba[at] = (byte)(next.Rgba[at] < 255 ? next.Rgba[at] + 1 : 254);
                }
                // This frame is a new object even in the case where nothing changed, so skipping
                // the mesh there must rest on the pixels, not on being handed the same frame.
                Assert.Equal(1, set.Step(next, 7 / 30.0, projection, null, slots));

                Assert.True((model.Runs > runs) == runsAgain, what + ": " + (model.Runs - runs) + " more run(s)");
                Assert.Equal(TrackingState.Tracking, slots[0].TrackingState);
                // Answered from the last run or run again on a near-same picture: the face stays where it was.
                for (var v = 0; v < vertices.Length; v++) Assert.True(Vector3.Distance(vertices[v], slots[0].Vertices[v]) < 1e-3f, what + ": vertex " + v + " moved");
            }
            finally
            {
                ((IDisposable)set.Release()).Dispose();
            }
        }

        [Fact]
        public void ANewFaceInTheSameSquareIsNotTakenForTheOldOne()
        {
            // The memo belongs to a face: a face that starts again in a spare track must run the mesh.
            var memo = new MeshMemo();
            var input = new float[12];
            var points = new Vector3[MeshPoints.COUNT];
            var region = new FaceRegion(new Vector2(10, 10), 20, 0);
            memo.Remember(input, region, points, 0.9f);
            Assert.True(memo.TryRecall(input, region, points, out var score));
            Assert.Equal(0.9f, score);
            // The region has to match exactly: a centre moved by 0.001 px is already another
            // square, even with the same input.
            Assert.False(memo.TryRecall(input, new FaceRegion(new Vector2(10, 10.001f), 20, 0), points, out _));
            memo.Forget();
            Assert.False(memo.TryRecall(input, region, points, out _));
        }

        /// <summary>A detector that finds nothing and counts its rounds.</summary>
        sealed class CountingFinder : IFaceFinder
        {
            /// <summary>
            /// A field and not a property, because Volatile.Read needs a reference to it when the
            /// rounds run on the worker's thread.
            /// </summary>
            public int Rounds;
            public void Find(CameraFrame picture, List<FaceDetection> into) => Rounds++;
            public int RoundsToCover(int width, int height) => 3;
        }

        [Fact]
        public void DetectionLooksAtAStillPictureUntilEveryRoundHasAndAgainWhenItChanges()
        {
            var picture = new CameraFrame();
            picture.EnsureSize(64, 48);
            new Random(3).NextBytes(picture.Rgba);
            var finder = new CountingFinder();
            using var rounds = new ImmediateDetection(finder);
            var started = new List<bool>();

            for (var i = 0; i < 5; i++)
            {
                // With RoundsToCover at 3, offers 1 to 3 each start a round and offers 4 and 5 are
                // refused. The changed picture starts one more, hence four rounds in all.
                started.Add(rounds.Offer(picture));
                rounds.TakeResult();
            }
            var changed = Copy(picture);
            // Flipping the lowest bit always alters the byte, whatever the random fill put there.
            changed.Rgba[100] ^= 1;
            started.Add(rounds.Offer(changed));

            Assert.Equal(new[] { true, true, true, false, false, true }, started);
            Assert.Equal(4, finder.Rounds);
        }

        [Fact]
        public void TheDetectionWorkerLeavesAStillPictureOnceEveryRoundHasLookedAtIt()
        {
            var picture = new CameraFrame();
            picture.EnsureSize(64, 48);
            new Random(4).NextBytes(picture.Rgba);
            var finder = new CountingFinder();
            using var worker = new DetectionWorker(finder);
            // Bounds the wait: if the rounds never come, the loop ends and the assertions fail
            // instead of the test hanging.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // Offered until three rounds have finished (a busy worker refuses offers too). The rounds are counted where
            // they run: a result not yet taken when the next round ends is replaced by the newer one.
            while ((System.Threading.Volatile.Read(ref finder.Rounds) < 3 || worker.Busy) && DateTime.UtcNow < deadline)
            {
                worker.Offer(picture);
                worker.TakeResult();
                System.Threading.Thread.Sleep(1);
            }
            // Exactly three: the loop keeps offering while the third round ends, and none of those
            // offers may have started a fourth.
            Assert.Equal(3, System.Threading.Volatile.Read(ref finder.Rounds));
            Assert.False(worker.Busy);

            Assert.False(worker.Offer(picture));
            var changed = Copy(picture);
            // Byte 7 is the fourth byte of the second pixel, so a change in that channel alone
            // must count as a new picture.
            changed.Rgba[7] ^= 1;
            Assert.True(worker.Offer(changed));
        }
    }
}
