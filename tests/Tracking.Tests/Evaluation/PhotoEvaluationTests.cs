using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Tracking.Evaluation;
using Tracking.Tests.Tracker;
using Xunit.Abstractions;

namespace Tracking.Tests.Evaluation
{
    public class PhotoEvaluationTests
    {
        readonly ITestOutputHelper _output;

        public PhotoEvaluationTests(ITestOutputHelper output) => _output = output;

        /// <summary>
        /// The annotated photos at their own size, in 640 × 480 and in 1280 × 720: every face, nothing else, the mesh near
        /// the annotations. A little over a second of frames: at 1280 × 720 the small faces are found in the tiles, which
        /// take 30 rounds to cover the picture.
        /// </summary>
        [Fact]
        public void TheTrackerFindsEveryAnnotatedFaceAndNothingElseAtEverySize()
        {
            var results = PhotoEvaluation.Run(TrackerPhotos.Dataset, TrackerPhotos.Models, frames: 36, fitted: new[] { (640, 480), (1280, 720) });
            foreach (var r in results) _output.WriteLine(r.ToString());
            var summary = PhotoEvaluation.Summary(results);
            _output.WriteLine(summary);

            Assert.Equal(3 * TrackerPhotos.Dataset.Photos.Count, results.Count);
            Assert.All(results, r => Assert.Equal(r.Faces, r.Found));
            Assert.All(results, r => Assert.Equal(0, r.False));
            // Measured: 5.2 % (the annotations are another model's points, not hand-made).
            Assert.All(results, r => Assert.True(r.MeanError < 0.09, r.ToString()));
            Assert.Matches(@"^tracking-eval: found 93 of 93, missed 0, false 0, error \d+\.\d %$", summary);
        }

        public static TheoryData<int[], string> Tallies => new()
        {
            // per result: faces, found, false (error 5 % each found face)
            { new[] { 7, 7, 0, 3, 2, 1 }, "tracking-eval: found 9 of 10, missed 1, false 1, error 5.0 %" },
            { new[] { 2, 0, 0 }, "tracking-eval: found 0 of 2, missed 2, false 0, error - %" },
        };

        [Theory]
        [MemberData(nameof(Tallies))]
        public void TheLastLineAddsUpEverySizeOfEveryPhoto(int[] tally, string line)
        {
            var results = new List<PhotoEvaluation.Result>();
            for (var i = 0; i < tally.Length; i += 3)
                results.Add(new PhotoEvaluation.Result { Faces = tally[i], Found = tally[i + 1], Missed = tally[i] - tally[i + 1], False = tally[i + 2], ErrorSum = 0.05 * tally[i + 1] });

            Assert.Equal(line, PhotoEvaluation.Summary(results));
        }

        [Fact]
        public void AReportedFaceCountsForTheAnnotationItIsNearestOnlyAndTheRestAreFalse()
        {
            var photo = TrackerPhotos.Group;
            Vector2[] Eight(LandmarkDataset.Face f, Vector2 shift) => Tracking.Landmarks.MeshPoints.MAPPED_68.Select(k => f.Points[k] + new Vector2(0.5f) + shift).ToArray();
            var first = photo.Faces[0];
            var eyes = Vector2.Distance(first.Points[36], first.Points[45]);
            // Two reports on the first face (one a little off), one far from every face.
            var reported = new List<Vector2[]> { Eight(first, new Vector2(0.1f * eyes, 0)), Eight(first, Vector2.Zero), Eight(first, new Vector2(0, 5 * eyes)) };

            var result = PhotoEvaluation.Compare(photo, photo.Width, photo.Height, 1f, Vector2.Zero, reported);

            Assert.Equal(1, result.Found);
            Assert.Equal(photo.Faces.Count - 1, result.Missed);
            Assert.Equal(2, result.False);
            Assert.Equal(0, result.MeanError, 3);
        }
    }
}
