using System.Numerics;
using Desktop.Tracking.Pose;
using Platform.AR;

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
        };

        [Theory]
        [MemberData(nameof(Poses))]
        public void RecoversThePoseOfProjectedLandmarks(float yaw, float pitch, float roll, float x, float y, float z)
        {
            var model = PoseModel.FromMeanShape(PoseFixture.MeanShape());
            var position = new Vector3(x, y, z);
            var rotation = FaceSpace.Facing(PoseFixture.Turn(yaw, pitch, roll));
            var landmarks = PoseFixture.Project(model.Points, position, rotation);
            using var solver = new HeadPoseSolver(model);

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
            using var solver = new HeadPoseSolver(model);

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
            using var solver = new HeadPoseSolver(model);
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
    }
}
