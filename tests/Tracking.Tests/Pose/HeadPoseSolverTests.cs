using System;
using System.Numerics;
using Tracking.Evaluation;
using Tracking.Pose;
using Platform.AR;
using Tracking.Tests.Tracker;

namespace Tracking.Tests.Pose
{
    public class HeadPoseSolverTests
    {
        public static TheoryData<float, float, float, float, float, float> Poses => new()
        {
            // yaw, pitch, roll (degrees), position (metres)
            { 0, 0, 0, 0f, 0f, 0.5f },
            { 25, 0, 0, 0.05f, 0f, 0.45f },
            { -30, 10, 0, -0.08f, 0.04f, 0.6f },
            { 0, -15, 20, 0f, -0.05f, 0.35f },
            { 10, 20, -15, 0.1f, 0.05f, 0.8f },
            { 40, 0, 45, 0f, 0f, 0.5f },
            { -40, -10, -45, 0.05f, -0.02f, 0.4f },
        };

        [Theory]
        [MemberData(nameof(Poses))]
        public void RecoversThePoseOfProjectedLandmarks(float yaw, float pitch, float roll, float x, float y, float z)
        {
            var model = PoseModel.FromMeanShape(PoseFixture.MeanShape());
            var position = new Vector3(x, y, z);
            var rotation = FaceSpace.Facing(PoseFixture.Turn(yaw, pitch, roll));
            var landmarks = PoseFixture.Project(model.Points, position, rotation);
            var solver = new HeadPoseSolver(model);

            var pose = solver.Solve(landmarks, PoseFixture.Camera, default);

            Assert.True(pose.Valid);
            Assert.True(Vector3.Distance(position, pose.Position) < 0.005f, "position " + pose.Position + " vs " + position);
            Assert.True(PoseFixture.AngleDegrees(rotation, pose.Rotation) < 1f, "rotation off by " + PoseFixture.AngleDegrees(rotation, pose.Rotation) + "°");
            Assert.True(pose.Error < 0.1f, "reprojection error " + pose.Error);
        }

        [Fact]
        public void AFaceLookingIntoTheCameraHasTheSceneFacingRotation()
        {
            var model = PoseModel.FromMeanShape(PoseFixture.MeanShape());
            var landmarks = PoseFixture.Project(model.Points, new Vector3(0, 0, 0.5f), FaceSpace.Facing(Quaternion.Identity));
            var solver = new HeadPoseSolver(model);

            var pose = solver.Solve(landmarks, PoseFixture.Camera, default);

            // The face's forward (+Z of its rotation) points back at the camera, its up is up.
            var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
            var up = Vector3.Transform(Vector3.UnitY, pose.Rotation);
            Assert.True(forward.Z < -0.99f, "forward " + forward);
            Assert.True(up.Y > 0.99f, "up " + up);
        }

        [Fact]
        public void ABadGuessIsRecoveredFrom()
        {
            var model = PoseModel.FromMeanShape(PoseFixture.MeanShape());
            var rotation = FaceSpace.Facing(PoseFixture.Turn(15, 0, 0));
            var landmarks = PoseFixture.Project(model.Points, new Vector3(0, 0, 0.5f), rotation);
            var solver = new HeadPoseSolver(model);
            var far = PoseFixture.Project(model.Points, new Vector3(0.2f, 0.1f, 1.5f), FaceSpace.Facing(PoseFixture.Turn(-60, 30, 0)));
            var wrongGuess = solver.Solve(far, PoseFixture.Camera, default);

            var pose = solver.Solve(landmarks, PoseFixture.Camera, wrongGuess);

            Assert.True(pose.Valid);
            Assert.True(PoseFixture.AngleDegrees(rotation, pose.Rotation) < 1f);
        }

        [Fact]
        public void TheModelKeepsTheCanonicalDepthAndTheMeanProportions()
        {
            var mean = PoseFixture.MeanShape();
            var model = PoseModel.FromMeanShape(mean);
            for (var i = 0; i < CanonicalLandmarks.COUNT; i++) Assert.Equal(CanonicalLandmarks.Points[i].Z, model.Points[i].Z);
            // The mean face is 1.1 : 0.9 wider than tall relative to the layout; the fit keeps that ratio.
            var width = model.Points[CanonicalLandmarks.RIGHT_EYE_OUTER].X - model.Points[CanonicalLandmarks.LEFT_EYE_OUTER].X;
            var height = model.Points[27].Y - model.Points[57].Y;
            var layoutWidth = CanonicalLandmarks.Points[CanonicalLandmarks.RIGHT_EYE_OUTER].X - CanonicalLandmarks.Points[CanonicalLandmarks.LEFT_EYE_OUTER].X;
            var layoutHeight = CanonicalLandmarks.Points[27].Y - CanonicalLandmarks.Points[57].Y;
            Assert.Equal(1.1f / 0.9f, width / height / (layoutWidth / layoutHeight), 2);
        }
    
        public static TheoryData<float, float, float, float, int> NoisyPoses => new()
        {
            // yaw, pitch, roll (degrees), landmark noise (pixels), seed
            { 0, 0, 0, 1f, 1 },
            { 30, -10, 5, 2f, 2 },
            { -40, 15, -45, 1.5f, 3 },
            { 15, 20, 45, 3f, 4 },
        };

        /// <summary>The same least-squares pose as OpenCV's iterative solvePnP, from scratch and from a guess.</summary>
        [Theory]
        [MemberData(nameof(NoisyPoses))]
        public void AgreesWithOpenCvsSolverOnNoisyLandmarks(float yaw, float pitch, float roll, float noise, int seed)
        {
            var model = PoseModel.FromMeanShape(PoseFixture.MeanShape());
            var rotation = FaceSpace.Facing(PoseFixture.Turn(yaw, pitch, roll));
            var landmarks = PoseFixture.Project(model.Points, new Vector3(0.03f, -0.02f, 0.55f), rotation);
            var random = new Random(seed);
            for (var i = 0; i < landmarks.Length; i++) landmarks[i] += noise * new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
            var ours = new HeadPoseSolver(model);
            using var reference = new OpenCvPoseSolver(model);

            var fresh = ours.Solve(landmarks, PoseFixture.Camera, default);
            var expected = reference.Solve(landmarks, PoseFixture.Camera, default);
            AssertSamePose(expected, fresh);

            // From last frame's pose, a little off.
            var guess = ours.Solve(PoseFixture.Project(model.Points, new Vector3(0.035f, -0.02f, 0.56f), FaceSpace.Facing(PoseFixture.Turn(yaw + 4, pitch - 3, roll + 2))),
                PoseFixture.Camera, default);
            AssertSamePose(reference.Solve(landmarks, PoseFixture.Camera, guess), ours.Solve(landmarks, PoseFixture.Camera, guess));
        }

        /// <summary>
        /// Real landmarks (the reference points of the annotated photos, some faces well turned): where OpenCV's solver
        /// converges, ours finds the same pose; where it stops in a worse valley or behind the camera, ours fits better.
        /// </summary>
        [Fact]
        public void AgreesWithOpenCvsSolverOnThePhotosOrFitsBetter()
        {
            var model = TrackerPhotosModel();
            var ours = new HeadPoseSolver(model);
            using var reference = new OpenCvPoseSolver(model);
            var landmarks = new Vector2[CanonicalLandmarks.COUNT];
            var same = 0;
            foreach (var photo in TrackerPhotos.Dataset.Photos)
            {
                var camera = new CameraProjection(45f, photo.Width, photo.Height);
                foreach (var face in photo.Faces)
                {
                    for (var k = 0; k < landmarks.Length; k++) landmarks[k] = face.Points[k] + new Vector2(0.5f);
                    var expected = reference.Solve(landmarks, camera, default);
                    var pose = ours.Solve(landmarks, camera, default);
                    Assert.True(pose.Valid, photo.File + " " + face.Box);
                    Assert.True(pose.Error < 0.05f * face.Box.Width, photo.File + " " + face.Box + ": error " + pose.Error);
                    if (!expected.Valid) continue;
                    // Both minimise the same squared distances: ours is never the worse fit.
                    Assert.True(pose.Error <= expected.Error * 1.01f + 0.01f, photo.File + " " + face.Box + ": error " + pose.Error + " vs OpenCV " + expected.Error);
                    if (expected.Error > pose.Error * 1.01f + 0.01f) continue;
                    AssertSamePose(expected, pose);
                    same++;
                }
            }
            // Measured: 27 of the 31 faces the same, OpenCV worse on 4.
            Assert.True(same >= 25, same + " faces with the same pose");
        }

        static PoseModel TrackerPhotosModel() => PoseModel.FromMeanShape(TrackerPhotos.Models.Predictor.MeanShape);

        static void AssertSamePose(HeadPose expected, HeadPose actual)
        {
            Assert.True(expected.Valid && actual.Valid);
            var angle = PoseFixture.AngleDegrees(expected.Rotation, actual.Rotation);
            var shift = Vector3.Distance(expected.Position, actual.Position);
            Assert.True(angle < 0.3f, "rotation differs by " + angle + "°");
            Assert.True(shift < 0.002f * expected.Position.Z, "position differs by " + shift + " m at " + expected.Position.Z + " m");
            Assert.Equal(expected.Error, actual.Error, 0.05f * expected.Error + 0.01f);
        }
    }
}
