using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Threading.Tasks;
using Tracking.Evaluation;
using Tracking.Imaging;
using Tracking.Landmarks;
using Xunit.Abstractions;

namespace Tracking.Tests.Landmarks
{
    [Collection(RealModelCollection.NAME)]
    public class LandmarkAccuracyTests
    {
        const int POINTS = LandmarkDataset.POINTS;

        readonly RealModelFixture _fixture;
        readonly ITestOutputHelper _output;

        public LandmarkAccuracyTests(RealModelFixture fixture, ITestOutputHelper output)
        {
            _fixture = fixture;
            _output = output;
        }

        [Fact]
        public void Every_annotated_face_lands_within_a_pixel_of_the_reference()
        {
            var points = new Vector2[POINTS];
            var means = new List<(string Face, double Mean)>();
            int agreeing = 0, total = 0;
            foreach (var photo in _fixture.Dataset.Photos)
            {
                var grey = PhotoLoader.LoadGrey(photo.Path);
                foreach (var face in photo.Faces)
                {
                    _fixture.Predictor.Predict(grey, face.Box, points);
                    double sum = 0, worstPoint = 0;
                    for (var i = 0; i < POINTS; i++)
                    {
                        var distance = Vector2.Distance(points[i], face.Points[i]);
                        sum += distance;
                        worstPoint = Math.Max(worstPoint, distance);
                        // The reference holds the same predictions rounded to whole pixels.
                        if (MathF.Round(points[i].X) == face.Points[i].X && MathF.Round(points[i].Y) == face.Points[i].Y) agreeing++;
                        total++;
                    }
                    var mean = sum / POINTS;
                    var name = photo.File + " " + face.Box;
                    means.Add((name, mean));
                    _output.WriteLine($"{name,-36} mean {mean:0.000} px  worst point {worstPoint:0.000} px");
                }
            }
            var worst = means.OrderByDescending(m => m.Mean).First();
            _output.WriteLine($"{means.Count} faces, overall mean {means.Average(m => m.Mean):0.000} px, worst face {worst.Face} {worst.Mean:0.000} px, " +
                              $"{agreeing}/{total} points equal the reference after rounding");

            Assert.Equal(31, means.Count);
            Assert.All(means, m => Assert.True(m.Mean <= 1.0, m.Face + ": mean " + m.Mean.ToString("0.000") + " px"));
            // Rounding alone leaves about 0.38 px on average; a face that took another branch somewhere shows well above.
            Assert.True(worst.Mean <= 0.6, "worst face " + worst.Face + ": " + worst.Mean.ToString("0.000") + " px");
            Assert.True(agreeing >= total * 0.99, agreeing + " of " + total + " points agree with the reference after rounding");
        }

        public static IEnumerable<object[]> BoxesOverTheEdge() => new[]
        {
            new object[] { -30f, -20f, 80f, 80f },    // over the top-left corner
            new object[] { 460f, 330f, 90f, 70f },    // over the bottom-right corner (picture is 500×375)
            new object[] { -200f, 100f, 120f, 120f }, // wholly off the picture
        };

        [Theory]
        [MemberData(nameof(BoxesOverTheEdge))]
        public void Box_over_the_edge_reads_zero_off_the_picture(float left, float top, float width, float height)
        {
            // Off-picture pixels read 0, so a black border round the picture must not change a thing.
            const int BORDER = 250;
            var photo = _fixture.Dataset.Photos.First(p => p.File == "2007_007763.jpg");
            var grey = PhotoLoader.LoadGrey(photo.Path);
            var framed = new GreyImage(grey.Width + 2 * BORDER, grey.Height + 2 * BORDER);
            Array.Clear(framed.Pixels);
            for (var y = 0; y < grey.Height; y++)
                Array.Copy(grey.Pixels, y * grey.Width, framed.Pixels, (y + BORDER) * framed.Width + BORDER, grey.Width);

            var points = new Vector2[POINTS];
            var framedPoints = new Vector2[POINTS];
            _fixture.Predictor.Predict(grey, new FaceBox(left, top, width, height), points);
            _fixture.Predictor.Predict(framed, new FaceBox(left + BORDER, top + BORDER, width, height), framedPoints);

            for (var i = 0; i < POINTS; i++)
            {
                Assert.True(float.IsFinite(points[i].X) && float.IsFinite(points[i].Y), "point " + i + " " + points[i]);
                Assert.True(Vector2.Distance(points[i] + new Vector2(BORDER), framedPoints[i]) < 1e-3f,
                    "point " + i + ": " + points[i] + " vs " + (framedPoints[i] - new Vector2(BORDER)) + " in the framed picture");
            }
        }

        [Fact]
        public void Threads_predicting_at_once_get_what_one_thread_gets()
        {
            var faces = new List<(GreyImage Image, FaceBox Box)>();
            foreach (var photo in _fixture.Dataset.Photos)
            {
                var grey = PhotoLoader.LoadGrey(photo.Path);
                foreach (var face in photo.Faces) faces.Add((grey, face.Box));
            }
            var expected = faces.Select(f =>
            {
                var p = new Vector2[POINTS];
                _fixture.Predictor.Predict(f.Image, f.Box, p);
                return p;
            }).ToArray();

            var mismatches = 0;
            Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 4 }, worker =>
            {
                var points = new Vector2[POINTS];
                for (var round = 0; round < 10; round++)
                    for (var k = 0; k < faces.Count; k++)
                    {
                        // Start each worker at a different face so they overlap on different work.
                        var j = (k + worker * 7) % faces.Count;
                        _fixture.Predictor.Predict(faces[j].Image, faces[j].Box, points);
                        if (!points.AsSpan().SequenceEqual(expected[j])) System.Threading.Interlocked.Increment(ref mismatches);
                    }
            });
            Assert.Equal(0, mismatches);
        }
    }
}
