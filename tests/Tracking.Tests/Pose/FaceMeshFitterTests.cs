using System.Numerics;
using Tracking.Fit;
using Tracking.Pose;
using Platform.AR;

namespace Tracking.Tests.Pose
{
    public class FaceMeshFitterTests
    {
        static readonly Vector3 AT = new Vector3(0.02f, -0.01f, 0.5f);
        static readonly Quaternion TURNED = FaceSpace.Facing(PoseFixture.Turn(20, -10, 5));

        static HeadPose PoseOf(Vector3 position, Quaternion rotation) => new HeadPose { Position = position, Rotation = rotation, Valid = true };

        [Fact]
        public void LandmarksOnTheCanonicalPlacesLeaveTheCanonicalFace()
        {
            var fitter = new FaceMeshFitter(PoseModel.Canonical());
            var landmarks = PoseFixture.Project(CanonicalLandmarks.Points, AT, TURNED);
            var vertices = new Vector3[CanonicalFace.VertexCount];

            fitter.Fit(landmarks, PoseOf(AT, TURNED), PoseFixture.Camera, vertices);

            for (var i = 0; i < vertices.Length; i++)
                Assert.True(Vector3.Distance(vertices[i], CanonicalFace.Vertices[i]) < 0.0005f, "vertex " + i + " moved to " + vertices[i]);
        }

        [Theory]
        [InlineData(CanonicalFace.LEFT_MOUTH_CORNER, CanonicalLandmarks.LEFT_MOUTH_CORNER)]
        [InlineData(CanonicalFace.RIGHT_MOUTH_CORNER, CanonicalLandmarks.RIGHT_MOUTH_CORNER)]
        [InlineData(CanonicalFace.LEFT_EYE_OUTER, CanonicalLandmarks.LEFT_EYE_OUTER)]
        [InlineData(CanonicalFace.RIGHT_EYE_INNER, CanonicalLandmarks.RIGHT_EYE_INNER)]
        public void TheMeshFollowsThePersonsProportions(int vertex, int landmark)
        {
            // This person's face has the mean shape's proportions, not the layout's.
            var model = PoseModel.FromMeanShape(PoseFixture.MeanShape());
            var fitter = new FaceMeshFitter(model);
            var landmarks = PoseFixture.Project(model.Points, AT, TURNED);
            var vertices = new Vector3[CanonicalFace.VertexCount];

            fitter.Fit(landmarks, PoseOf(AT, TURNED), PoseFixture.Camera, vertices);

            var shown = PoseFixture.Camera.ToPixel(FaceSpace.ToCamera(AT, TURNED, vertices[vertex]));
            Assert.True(Vector2.Distance(shown, landmarks[landmark]) < 3f, "vertex " + vertex + " at " + shown + ", landmark at " + landmarks[landmark]);
        }

        [Fact]
        public void AnOpenMouthMovesTheLowerLipAndJawButNotTheForehead()
        {
            var model = PoseModel.Canonical();
            var fitter = new FaceMeshFitter(model);
            var pose = PoseOf(new Vector3(0, 0, 0.5f), FaceSpace.Facing(Quaternion.Identity));
            var landmarks = PoseFixture.Project(model.Points, pose.Position, pose.Rotation);
            // Lower lip (outer and inner) and chin 12 px lower: about 1 cm at half a metre.
            foreach (var k in new[] { 55, 56, 57, 58, 59, 65, 66, 67, 7, 8, 9 }) landmarks[k] += new Vector2(0, 12f);
            var vertices = new Vector3[CanonicalFace.VertexCount];

            fitter.Fit(landmarks, pose, PoseFixture.Camera, vertices);

            var lowerLip = vertices[CanonicalFace.LOWER_LIP] - CanonicalFace.Vertices[CanonicalFace.LOWER_LIP];
            var chin = vertices[CanonicalFace.CHIN] - CanonicalFace.Vertices[CanonicalFace.CHIN];
            var forehead = vertices[CanonicalFace.FOREHEAD_TOP] - CanonicalFace.Vertices[CanonicalFace.FOREHEAD_TOP];
            Assert.True(lowerLip.Y < -0.006f, "lower lip moved " + lowerLip);
            Assert.True(chin.Y < -0.006f, "chin moved " + chin);
            Assert.True(forehead.Length() < 0.002f, "forehead moved " + forehead);
        }

        [Theory]
        [InlineData(0f, 0f, 0f)]
        [InlineData(35f, -5f, 0f)]
        [InlineData(-50f, 10f, 8f)]
        [InlineData(45f, 0f, 1.5f)]
        public void TheFaceBeyondTheJawFollowsItOnATurnedHeadWithoutFlyingOff(float yaw, float pitch, float noisePixels)
        {
            // A person of the mean shape's proportions, turned, with landmarks as a detector gives
            // them (a little noisy): the sides and the underside of the chin lie beyond the landmarks
            // and are carried along by them, never much further than the landmarks themselves move.
            var model = PoseModel.FromMeanShape(PoseFixture.MeanShape());
            var fitter = new FaceMeshFitter(model);
            var rotation = FaceSpace.Facing(PoseFixture.Turn(yaw, pitch, 0));
            var landmarks = PoseFixture.Project(model.Points, AT, rotation);
            var random = new System.Random(7);
            for (var k = 0; k < landmarks.Length; k++)
                landmarks[k] += new Vector2((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f) * noisePixels;
            var vertices = new Vector3[CanonicalFace.VertexCount];

            fitter.Fit(landmarks, PoseOf(AT, rotation), PoseFixture.Camera, vertices);

            var largest = 0f;
            foreach (var o in fitter.Offsets) largest = System.MathF.Max(largest, o.Length());
            var jaw = 0f;
            for (var k = CanonicalLandmarks.JAW_FIRST; k <= CanonicalLandmarks.JAW_LAST; k++) jaw = System.MathF.Max(jaw, fitter.Offsets[k].Length());
            for (var i = 0; i < vertices.Length; i++)
            {
                var rest = CanonicalFace.Vertices[i];
                var moved = new Vector2(vertices[i].X - rest.X, vertices[i].Y - rest.Y).Length();
                Assert.True(moved <= 1.25f * largest + 0.001f, $"vertex {i} at {rest} moved {moved * 1000:0.0} mm; the landmarks at most {largest * 1000:0.0} mm");
                if (System.MathF.Abs(rest.X) > 0.075f || rest.Y < -0.105f)
                    Assert.True(moved <= 1.25f * jaw + 0.002f, $"vertex {i} at {rest} beyond the jaw moved {moved * 1000:0.0} mm; the jaw at most {jaw * 1000:0.0} mm");
            }
        }

        [Fact]
        public void ALandmarkGoneAstrayMovesTheMeshOnlySoFar()
        {
            var model = PoseModel.Canonical();
            var fitter = new FaceMeshFitter(model);
            var pose = PoseOf(new Vector3(0, 0, 0.5f), FaceSpace.Facing(Quaternion.Identity));
            var landmarks = PoseFixture.Project(model.Points, pose.Position, pose.Rotation);
            landmarks[CanonicalLandmarks.NOSE_TIP] += new Vector2(400f, 0f);
            var vertices = new Vector3[CanonicalFace.VertexCount];

            fitter.Fit(landmarks, pose, PoseFixture.Camera, vertices);

            Assert.Equal(FaceMeshFitter.MAX_OFFSET, fitter.Offsets[CanonicalLandmarks.NOSE_TIP].Length(), 4);
            for (var i = 0; i < vertices.Length; i++) Assert.True(float.IsFinite(vertices[i].X + vertices[i].Y + vertices[i].Z));
        }
    }
}
