using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Tracking.Detection;
using Tracking.Evaluation;
using Tracking.Imaging;

namespace Tracking.Tests.Detection
{
    public sealed class BoxMappingTests
    {
        static readonly LandmarkDataset Set = LandmarkDataset.Load(System.IO.Path.Combine(LandmarkDataset.FindTestFolder(), "landmarks.xml"));

        static void Near(FaceBox expected, FaceBox actual, float tolerance = 1e-3f)
        {
            Assert.True(Math.Abs(expected.Left - actual.Left) <= tolerance && Math.Abs(expected.Top - actual.Top) <= tolerance
                && Math.Abs(expected.Width - actual.Width) <= tolerance && Math.Abs(expected.Height - actual.Height) <= tolerance,
                "expected " + expected + ", got " + actual);
        }

        [Theory]
        [InlineData(1f, 0f, 0f, 100f, 50f, 40f, 40f, 100f, 50f, 40f, 40f)]
        // Centre (120, 70) moves by (0.1 * 40, -0.05 * 40) to (124, 68); the size grows to 50.
        [InlineData(1.25f, 0.1f, -0.05f, 100f, 50f, 40f, 40f, 99f, 43f, 50f, 50f)]
        // Shares are of the box's own width and height.
        [InlineData(0.5f, 0.25f, 0.5f, 0f, 0f, 80f, 40f, 40f, 30f, 40f, 20f)]
        public void CalibrationMovesAndScalesAboutTheCentre(float scale, float shiftX, float shiftY,
            float left, float top, float width, float height, float eLeft, float eTop, float eWidth, float eHeight)
        {
            var mapped = new BoxCalibration(scale, shiftX, shiftY).Apply(new FaceBox(left, top, width, height));
            Near(new FaceBox(eLeft, eTop, eWidth, eHeight), mapped);
        }

        [Fact]
        public void CalibrationFitRecoversAKnownMapping()
        {
            var truth = new BoxCalibration(0.87f, -0.02f, 0.07f);
            var random = new Random(3);
            var pairs = new List<(FaceBox, FaceBox)>();
            for (var i = 0; i < 12; i++)
            {
                var size = 30f + 200f * (float)random.NextDouble();
                var box = new FaceBox(600f * (float)random.NextDouble(), 400f * (float)random.NextDouble(), size, size);
                pairs.Add((box, truth.Apply(box)));
            }
            var fit = BoxCalibration.Fit(pairs);
            Assert.Equal(truth.Scale, fit.Scale, 1e-4);
            Assert.Equal(truth.ShiftX, fit.ShiftX, 1e-4);
            Assert.Equal(truth.ShiftY, fit.ShiftY, 1e-4);
        }

        [Fact]
        public void FitsNeedSomethingToFit()
        {
            Assert.Throws<ArgumentException>(() => BoxCalibration.Fit(new List<(FaceBox, FaceBox)>()));
            Assert.Throws<ArgumentException>(() => LandmarkBox.Fit(new List<(Vector2[], FaceBox)>()));
        }

        // Moving, scaling or tilting the face moves its box the same way: the centre follows the similarity, the size scales.
        [Theory]
        [InlineData(0f, 1f, 0f, 0f)]
        [InlineData(0f, 1f, 37.5f, -12f)]
        [InlineData(0f, 2.5f, 0f, 0f)]
        [InlineData(25f, 1f, 0f, 0f)]
        [InlineData(-40f, 0.6f, 100f, 80f)]
        public void LandmarkBoxFollowsTheFace(float degrees, float scale, float dx, float dy)
        {
            var points = Set.Photos[1].Faces[0].Points;
            var pivot = new Vector2(150f, 200f);
            var rotation = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, pivot);
            Vector2 Move(Vector2 p) => pivot + (Vector2.Transform(p, rotation) - pivot) * scale + new Vector2(dx, dy);
            var moved = points.Select(Move).ToArray();

            var box = LandmarkBox.Reference.Apply(points);
            var movedBox = LandmarkBox.Reference.Apply(moved);
            var centre = Move(box.Centre);
            Assert.Equal(centre.X, movedBox.Centre.X, 0.01);
            Assert.Equal(centre.Y, movedBox.Centre.Y, 0.01);
            Assert.Equal(box.Width * scale, movedBox.Width, 0.01);
            Assert.Equal(box.Height * scale, movedBox.Height, 0.01);
        }

        [Fact]
        public void LandmarkBoxFitRecoversKnownConstants()
        {
            var truth = new LandmarkBox(0.03f, -0.3f, 2.4f, 2.7f);
            var faces = Set.Photos.SelectMany(p => p.Faces).Select(f => (f.Points, truth.Apply(f.Points))).ToList();
            var fit = LandmarkBox.Fit(faces);
            Assert.Equal(truth.ShiftAlong, fit.ShiftAlong, 1e-4);
            Assert.Equal(truth.ShiftAcross, fit.ShiftAcross, 1e-4);
            Assert.Equal(truth.WidthScale, fit.WidthScale, 1e-4);
            Assert.Equal(truth.HeightScale, fit.HeightScale, 1e-4);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(5)]
        [InlineData(67)]
        [InlineData(69)]
        public void LandmarkBoxWantsAll68Points(int count)
        {
            Assert.Throws<ArgumentException>(() => LandmarkBox.Reference.Apply(new Vector2[count]));
        }
    }
}
