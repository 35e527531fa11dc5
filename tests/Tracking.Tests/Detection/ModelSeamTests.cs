using System;
using System.Collections.Generic;
using System.Numerics;
using Tracking.Frames;
using Tracking.Imaging;
using Tracking.Inference;
using Tracking.Landmarks;
using Tracking.Models;

namespace Tracking.Tests.Detection
{
    /// <summary>The face mesh and the geometry behind the inference seam, with a stand-in engine where the maths is checked.</summary>
    public class ModelSeamTests
    {
        /// <summary>A "model" that puts every point at one input pixel and reports the input's mean red there.</summary>
        sealed class PointAt : ITensorModel
        {
            readonly Vector2 _at;
            readonly float[] _points = new float[3 * MeshPoints.COUNT];
            readonly float[] _flag = new float[1];

            public PointAt(Vector2 at) => _at = at;

            public int InputWidth => 192;
            public int InputHeight => 192;
            public float[] Input { get; } = new float[3 * 192 * 192];
            public IReadOnlyList<float[]> Outputs => new[] { _flag, _points };
            public float Red;

            public void Run()
            {
                for (var i = 0; i < MeshPoints.COUNT; i++)
                {
                    _points[3 * i] = _at.X;
                    _points[3 * i + 1] = _at.Y;
                }
                Red = Input[(int)_at.Y * 192 + (int)_at.X];
                _flag[0] = 2f;
            }

            public void Dispose() { }
        }

        static CameraFrame Picture(int width, int height, Func<int, int, byte> red)
        {
            var frame = new CameraFrame();
            frame.EnsureSize(width, height);
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                    frame.Rgba[(y * width + x) * 4] = red(x, y);
            return frame;
        }

        [Theory]
        [InlineData(0f)]
        [InlineData(30f)]
        [InlineData(-90f)]
        public void TheMeshsPointsComeBackToWhereTheyAreInATurnedSquare(float degrees)
        {
            // A square of 96 px round (200, 150), turned: input pixel (144, 48) is the square's upper right quarter.
            var region = new FaceRegion(new Vector2(200, 150), 96, degrees * MathF.PI / 180f);
            var model = new PointAt(new Vector2(144.5f, 48.5f));
            var mesh = new FaceMesh(model);
            // A picture whose red is its x (to check the input comes from that place).
            var picture = Picture(400, 300, (x, y) => (byte)Math.Min(255, x));
            var points = new Vector3[MeshPoints.COUNT];

            var score = mesh.Predict(picture, region, points);

            var expected = region.ToPicture(144.5f / 192 - 0.5f, 48.5f / 192 - 0.5f);
            Assert.True(Vector2.Distance(new Vector2(points[0].X, points[0].Y), expected) < 0.01f, points[0] + " vs " + expected);
            Assert.Equal(1f / (1f + MathF.Exp(-2f)), score, 4);
            Assert.Equal(Math.Min(255f, expected.X - 0.5f) / 255f, model.Red, 2);
        }

        [Fact]
        public void AModelWithOtherOutputsIsRefused()
        {
            var other = new PointAt(Vector2.Zero);
            Assert.Throws<ArgumentException>(() => new Tracking.Detection.NeuralFaceFinder(other));
        }

        [Fact]
        public void TheGeometryFileHoldsASymmetricFaceAndItsPosePoints()
        {
            var geometry = FaceGeometry.Load(TrackerModels.FaceGeometry.Resolve(""));

            Assert.Equal(FaceGeometry.POINTS, geometry.Points.Length);
            // The picture's left eye is at negative x, the right at the mirrored place; y up, the nose tip in front.
            Assert.True(geometry.Points[MeshPoints.LEFT_EYE_OUTER].X < 0);
            Assert.Equal(-geometry.Points[MeshPoints.LEFT_EYE_OUTER].X, geometry.Points[MeshPoints.RIGHT_EYE_OUTER].X, 3);
            Assert.True(geometry.Points[MeshPoints.FOREHEAD].Y > geometry.Points[MeshPoints.CHIN].Y);
            Assert.True(geometry.Points[MeshPoints.NOSE_TIP].Z > geometry.Points[MeshPoints.LEFT_EYE_OUTER].Z);
            Assert.InRange(geometry.PoseIds.Length, 10, 100);
            Assert.Equal(geometry.PoseIds.Length, geometry.PoseWeights.Length);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(7)]
        [InlineData(5000)]
        public void ACutGeometryFileIsDamaged(int length)
        {
            var bytes = System.IO.File.ReadAllBytes(TrackerModels.FaceGeometry.Resolve(""));
            Assert.Throws<System.IO.InvalidDataException>(() => FaceGeometry.Parse(bytes.AsSpan(0, length).ToArray()));
        }
    }
}
