using System;
using System.Numerics;
using Platform.AR;
using Tracking.Evaluation;
using Tracking.Pose;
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
            var model = PoseFixture.Model;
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
            var model = PoseFixture.Model;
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
            var model = PoseFixture.Model;
            var rotation = FaceSpace.Facing(PoseFixture.Turn(15, 0, 0));
            var landmarks = PoseFixture.Project(model.Points, new Vector3(0, 0, 0.5f), rotation);
            var solver = new HeadPoseSolver(model);
            var far = PoseFixture.Project(model.Points, new Vector3(0.2f, 0.1f, 1.5f), FaceSpace.Facing(PoseFixture.Turn(-60, 30, 0)));
            var wrongGuess = solver.Solve(far, PoseFixture.Camera, default);

            var pose = solver.Solve(landmarks, PoseFixture.Camera, wrongGuess);

            Assert.True(pose.Valid);
            Assert.True(PoseFixture.AngleDegrees(rotation, pose.Rotation) < 1f);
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
            var model = PoseFixture.Model;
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
        /// Real points (the face mesh on every face the detector finds in the annotated photos, some well turned): where
        /// OpenCV's solver converges, ours finds the same pose; where it stops in a worse valley or behind the camera, ours
        /// fits better.
        /// </summary>
        [Fact]
        public void AgreesWithOpenCvsSolverOnThePhotosOrFitsBetter()
        {
            var model = PoseFixture.Model;
            var ours = new HeadPoseSolver(model);
            using var reference = new OpenCvPoseSolver(model);
            var mesh = TrackerPhotos.Models.MakeMesh();
            var points = new Vector3[Tracking.Landmarks.MeshPoints.COUNT];
            var landmarks = new Vector2[points.Length];
            int same = 0, faces = 0;
            foreach (var photo in TrackerPhotos.Dataset.Photos)
            {
                using var bgr = OpenCvSharp.Cv2.ImRead(photo.Path);
                var picture = TrackerPhotos.Frame(bgr);
                var camera = new CameraProjection(45f, photo.Width, photo.Height);
                foreach (var found in TrackerPhotos.Detect(picture))
                {
                    var region = found.Region;
                    if (mesh.Predict(picture, region, points) < 0.5f) continue;
                    mesh.Predict(picture, Tracking.Landmarks.MeshPoints.Region(points), points);
                    for (var k = 0; k < landmarks.Length; k++) landmarks[k] = new Vector2(points[k].X, points[k].Y);
                    faces++;
                    var expected = reference.Solve(landmarks, camera, default);
                    var pose = ours.Solve(landmarks, camera, default);
                    Assert.True(pose.Valid, photo.File + " " + found.Box);
                    Assert.True(pose.Error < 0.05f * found.Box.Width, photo.File + " " + found.Box + ": error " + pose.Error);
                    if (!expected.Valid) continue;
                    // Both minimise the same squared distances: ours is never the worse fit.
                    Assert.True(pose.Error <= expected.Error * 1.01f + 0.01f, photo.File + " " + found.Box + ": error " + pose.Error + " vs OpenCV " + expected.Error);
                    if (expected.Error > pose.Error * 1.01f + 0.01f) continue;
                    AssertSamePose(expected, pose);
                    same++;
                }
            }
            (mesh as IDisposable)?.Dispose();
            Assert.True(faces >= 28, faces + " faces");
            Assert.True(same >= faces - 4, same + " of " + faces + " faces with the same pose");
        }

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
