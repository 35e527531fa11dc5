using System;
using System.Linq;
using System.Numerics;
using Platform.AR;
using Tracking.Fit;
using Tracking.Landmarks;
using Tracking.Pose;

namespace Tracking.Tests.Pose
{
    public class FaceMeshFitterTests
    {
        static readonly Vector3 AT = new Vector3(0.02f, -0.01f, 0.5f);
        static readonly Quaternion TURNED = FaceSpace.Facing(PoseFixture.Turn(20, -10, 5));

        static HeadPose PoseOf(Vector3 position, Quaternion rotation) => new HeadPose { Position = position, Rotation = rotation, Valid = true };

        static int ControlOf(int meshPoint) => Array.IndexOf(PoseFixture.Layout.Controls, meshPoint);

        [Fact]
        public void PointsOnTheirPlacesLeaveTheCanonicalFace()
        {
            var layout = PoseFixture.Layout;
            var fitter = new FaceMeshFitter(layout);
            var points = PoseFixture.Project(layout.Places, AT, TURNED);
            var vertices = new Vector3[CanonicalFace.VertexCount];

            fitter.Fit(points, PoseOf(AT, TURNED), PoseFixture.Camera, vertices);

            for (var i = 0; i < vertices.Length; i++)
                Assert.True(Vector3.Distance(vertices[i], CanonicalFace.Vertices[i]) < 0.0005f, "vertex " + i + " moved to " + vertices[i]);
        }

        [Theory]
        [InlineData(CanonicalFace.LEFT_EYE_OUTER, MeshPoints.LEFT_EYE_OUTER)]
        [InlineData(CanonicalFace.RIGHT_EYE_INNER, MeshPoints.RIGHT_EYE_INNER)]
        [InlineData(CanonicalFace.LEFT_MOUTH_CORNER, 78)]
        [InlineData(CanonicalFace.RIGHT_MOUTH_CORNER, 308)]
        [InlineData(CanonicalFace.NOSE_TIP, MeshPoints.NOSE_TIP)]
        public void TheMeshFollowsThePersonsProportions(int vertex, int point)
        {
            // This person's face has the mesh's average proportions, not the canonical face's.
            var layout = PoseFixture.Layout;
            var fitter = new FaceMeshFitter(layout);
            var points = PoseFixture.Project(layout.Pose.Points, AT, TURNED);
            var vertices = new Vector3[CanonicalFace.VertexCount];

            fitter.Fit(points, PoseOf(AT, TURNED), PoseFixture.Camera, vertices);

            var shown = PoseFixture.Camera.ToPixel(FaceSpace.ToCamera(AT, TURNED, vertices[vertex]));
            Assert.True(Vector2.Distance(shown, points[point]) < 3f, "vertex " + vertex + " at " + shown + ", point at " + points[point]);
        }

        [Fact]
        public void TheFacesEdgeFollowsTheOutlineOfTheRealFace()
        {
            // A face 12 % wider than the average at the cheeks and the jaw, as a round face is.
            var layout = PoseFixture.Layout;
            var fitter = new FaceMeshFitter(layout);
            var pose = PoseOf(new Vector3(0, 0, 0.5f), FaceSpace.Facing(Quaternion.Identity));
            var wide = (Vector3[])layout.Places.Clone();
            for (var i = 0; i < wide.Length; i++) wide[i].X *= 1.12f;
            var points = PoseFixture.Project(wide, pose.Position, pose.Rotation);
            var vertices = new Vector3[CanonicalFace.VertexCount];

            fitter.Fit(points, pose, PoseFixture.Camera, vertices);

            // Beside each outline point of the mesh: the canonical face's widest vertex at that height.
            foreach (var k in MeshPoints.OVAL)
            {
                var place = layout.Places[k];
                // The outline from the temples down is the face's edge; over the forehead it runs below the hairline.
                if (MathF.Abs(place.X) < 0.05f || place.Y > CanonicalFace.Vertices[CanonicalFace.LEFT_TEMPLE].Y) continue;
                var edge = Enumerable.Range(0, vertices.Length)
                    .Where(v => MathF.Abs(CanonicalFace.Vertices[v].Y - place.Y) < 0.006f && MathF.Sign(CanonicalFace.Vertices[v].X) == MathF.Sign(place.X))
                    .Max(v => MathF.Abs(vertices[v].X));
                var before = Enumerable.Range(0, vertices.Length)
                    .Where(v => MathF.Abs(CanonicalFace.Vertices[v].Y - place.Y) < 0.006f && MathF.Sign(CanonicalFace.Vertices[v].X) == MathF.Sign(place.X))
                    .Max(v => MathF.Abs(CanonicalFace.Vertices[v].X));
                // The edge moves out as far as the face's outline does there.
                var outward = MathF.Abs(wide[k].X) - MathF.Abs(place.X);
                Assert.True(MathF.Abs(edge - before - outward) < 0.0015f, $"at outline point {k} the face's edge moved {(edge - before) * 1000:0.0} mm, its outline {outward * 1000:0.0} mm");
            }
        }

        [Fact]
        public void AnOpenMouthMovesTheLowerLipAndJawButNotTheForehead()
        {
            var layout = PoseFixture.Layout;
            var fitter = new FaceMeshFitter(layout);
            var pose = PoseOf(new Vector3(0, 0, 0.5f), FaceSpace.Facing(Quaternion.Identity));
            var points = PoseFixture.Project(layout.Places, pose.Position, pose.Rotation);
            // Everything below the inner lower lip, 12 px lower: about 1 cm at half a metre.
            var lip = layout.Places[MeshPoints.LOWER_LIP_INNER].Y;
            for (var k = 0; k < points.Length; k++)
                if (layout.Places[k].Y <= lip + 0.0005f && MathF.Abs(layout.Places[k].X) < 0.06f) points[k] += new Vector2(0, 12f);
            var vertices = new Vector3[CanonicalFace.VertexCount];

            fitter.Fit(points, pose, PoseFixture.Camera, vertices);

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
        public void TheFaceBeyondTheOutlineFollowsItOnATurnedHeadWithoutFlyingOff(float yaw, float pitch, float noisePixels)
        {
            // A person of the mesh's average proportions, turned, with points as the mesh gives them (a little noisy):
            // the sides and the underside of the chin lie beyond the outline and are carried along by it, never much
            // further than the points themselves move.
            var layout = PoseFixture.Layout;
            var fitter = new FaceMeshFitter(layout);
            var rotation = FaceSpace.Facing(PoseFixture.Turn(yaw, pitch, 0));
            var points = PoseFixture.Project(layout.Pose.Points, AT, rotation);
            var random = new Random(7);
            for (var k = 0; k < points.Length; k++)
                points[k] += new Vector2((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f) * noisePixels;
            var vertices = new Vector3[CanonicalFace.VertexCount];

            fitter.Fit(points, PoseOf(AT, rotation), PoseFixture.Camera, vertices);

            var largest = 0f;
            foreach (var o in fitter.Offsets) largest = MathF.Max(largest, o.Length());
            var outline = 0f;
            foreach (var k in MeshPoints.OVAL) outline = MathF.Max(outline, fitter.Offsets[ControlOf(k)].Length());
            for (var i = 0; i < vertices.Length; i++)
            {
                var rest = CanonicalFace.Vertices[i];
                var moved = new Vector2(vertices[i].X - rest.X, vertices[i].Y - rest.Y).Length();
                Assert.True(moved <= 1.25f * largest + 0.001f, $"vertex {i} at {rest} moved {moved * 1000:0.0} mm; the points at most {largest * 1000:0.0} mm");
                if (MathF.Abs(rest.X) > 0.075f || rest.Y < -0.105f)
                    Assert.True(moved <= 1.25f * outline + 0.002f, $"vertex {i} at {rest} beyond the outline moved {moved * 1000:0.0} mm; the outline at most {outline * 1000:0.0} mm");
            }
        }

        [Fact]
        public void APointGoneAstrayMovesTheMeshOnlySoFar()
        {
            var layout = PoseFixture.Layout;
            var fitter = new FaceMeshFitter(layout);
            var pose = PoseOf(new Vector3(0, 0, 0.5f), FaceSpace.Facing(Quaternion.Identity));
            var points = PoseFixture.Project(layout.Places, pose.Position, pose.Rotation);
            points[MeshPoints.NOSE_TIP] += new Vector2(400f, 0f);
            var vertices = new Vector3[CanonicalFace.VertexCount];

            fitter.Fit(points, pose, PoseFixture.Camera, vertices);

            Assert.Equal(FaceMeshFitter.MAX_OFFSET, fitter.Offsets[ControlOf(MeshPoints.NOSE_TIP)].Length(), 4);
            for (var i = 0; i < vertices.Length; i++) Assert.True(float.IsFinite(vertices[i].X + vertices[i].Y + vertices[i].Z));
        }
    }
}
