/*
 * Checks that the reported face poses, the camera projection and the drawn picture agree on where
 * a face is. The path under test runs from a vertex in face space through FaceSpace.ToCamera into
 * camera space, then through CameraProjection.ToPixel to a pixel, whose drawn depth must match the
 * vertex's Z. Poses are set by hand, so the expected place is known without the simulated motion.
 * The last test checks that a scene object's transform gives the same camera-space points as
 * FaceSpace.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Platform.AR.Synthetic;
using Platform.Hosting;
using Platform.Scene;

namespace Platform.Tests.Ar
{
    public class ProjectionTests
    {
        /// <summary>
        /// In degrees and measured vertically; the tests convert it to radians themselves.
        /// </summary>
        const float FOV = SyntheticCamera.DEFAULT_FIELD_OF_VIEW;

        [Theory]
        [InlineData(360, 640)]
        [InlineData(640, 360)]
        public void Projection_spans_the_vertical_field_of_view_over_the_picture_height(int width, int height)
        {
            var p = new CameraProjection(FOV, width, height);
            // Half the picture's height at depth 1, so at depth Z the top edge is at Y = Z * tan.
            // Camera Y points up while pixel rows count down, so that point must land on row 0 and
            // its negative on the last edge.
            var tan = MathF.Tan(FOV * 0.5f * MathF.PI / 180f);
            const float Z = 2f;
            Assert.Equal(new Vector2(width / 2f, height / 2f), p.ToPixel(new Vector3(0, 0, Z)));
            Assert.Equal(0f, p.ToPixel(new Vector3(0, Z * tan, Z)).Y, 3);
            Assert.Equal(height, p.ToPixel(new Vector3(0, -Z * tan, Z)).Y, 3);
            // Square pixels: the horizontal extent follows from the picture's shape; +X is the picture's right.
            Assert.Equal(width, p.ToPixel(new Vector3(Z * tan * width / height, 0, Z)).X, 3);
            var ray = p.RayThrough(17.25f, 300.5f);
            // Any point along a ray projects to the same pixel, so the factor 3.7 must cancel out.
            var back = p.ToPixel(ray * 3.7f);
            Assert.Equal(17.25f, back.X, 3);
            Assert.Equal(300.5f, back.Y, 3);
        }

        /// <summary>
        /// Builds a pose from angles in degrees. Head and torso get the same rotation, so the
        /// person turns as one rigid body.
        /// </summary>
        static PersonPose Pose(float yawDeg, float pitchDeg, float rollDeg, Vector3 head, FaceExpression expression)
        {
            const float D = MathF.PI / 180f;
            // The rightmost factor acts first: roll, then pitch, then yaw. Changing the order
            // changes the poses that combine angles.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * D) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDeg * D)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDeg * D);
            var rotation = FaceSpace.Facing(turn);
            // The torso's place follows from the head's: the pivot offset is turned with the body
            // and then added.
            var torso = head + FaceSpace.DirectionToCamera(rotation, PersonModel.TORSO_PIVOT);
            return new PersonPose
            {
                HeadPosition = head,
                HeadRotation = rotation,
                TorsoPosition = torso,
                TorsoRotation = rotation,
                Expression = expression,
                Id = 1,
            };
        }

        /// <summary>
        /// Yaw, pitch and roll in degrees, then how far the jaw is open from 0 to 1.
        /// </summary>
        public static IEnumerable<object[]> Poses()
        {
            yield return new object[] { 0f, 0f, 0f, 0f };
            yield return new object[] { 28f, 0f, 0f, 0.4f };
            yield return new object[] { -25f, 10f, 6f, 0f };
            yield return new object[] { 12f, -12f, -9f, 0.8f };
        }

        /// <summary>
        /// The picture shows the face where the reported pose puts it: through the one projection,
        /// the reported vertices land on pixels whose drawn depth is the vertex's own depth. With
        /// the head turned, a mirrored or shifted face would put the other cheek (at another depth) there.
        /// </summary>
        [Theory]
        [MemberData(nameof(Poses))]
        public void Reported_face_vertices_land_on_the_rendered_face(float yaw, float pitch, float roll, float jaw)
        {
            var studio = new SyntheticStudio(3, 360, 640, FOV);
            var frame = new SyntheticFrame { People = 1 };
            frame.Poses[0] = Pose(yaw, pitch, roll, new Vector3(0.01f, 0.02f, 0.6f), new FaceExpression(jaw, 0.3f, 0f));
            studio.Observe(frame);
            studio.Draw(frame, RoomLight.At(3, 0f));
            Assert.Equal(1, frame.FaceCount);
            var face = frame.Faces[0];
            Assert.Equal(TrackingState.Tracking, face.TrackingState);

            foreach (var vertex in new[] { CanonicalFace.NOSE_TIP, CanonicalFace.NOSE_BRIDGE, CanonicalFace.LEFT_CHEEK, CanonicalFace.RIGHT_CHEEK })
            {
                // The Z of this camera-space point is the depth that the picture should have at
                // its pixel.
                var camera = FaceSpace.ToCamera(face.Position, face.Rotation, face.Vertices[vertex]);
                var pixel = studio.Projection.ToPixel(camera);
                // Pixels are sampled at their centres: look at the ones round the point for the surface through it.
                var closest = float.MaxValue;
                // The cast picks the pixel that contains the point. On a slanted surface its
                // centre can have another depth, so the best match among the 3 by 3 pixels counts.
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                        closest = Math.Min(closest, MathF.Abs(studio.Raster.DepthAt((int)pixel.X + dx, (int)pixel.Y + dy) - camera.Z));
                // The limit is 1.5 mm; the message turns metres into millimetres.
                Assert.True(closest < 0.0015f, $"vertex {vertex} at {pixel}: drawn depth is {closest * 1000:0.0} mm off the reported {camera.Z:0.0000}");
            }
        }

        [Fact]
        public void Nose_tip_is_the_nearest_drawn_point_of_a_face_looking_into_the_camera()
        {
            var studio = new SyntheticStudio(5, 360, 640, FOV);
            var frame = new SyntheticFrame { People = 1 };
            frame.Poses[0] = Pose(0f, 0f, 0f, new Vector3(0.03f, -0.01f, 0.55f), FaceExpression.Neutral);
            studio.Observe(frame);
            studio.Draw(frame, RoomLight.At(5, 0f));
            var nearest = (x: 0, y: 0, d: float.MaxValue);
            for (var y = 0; y < 640; y++)
                for (var x = 0; x < 360; x++)
                {
                    var d = studio.Raster.DepthAt(x, y);
                    // The strict comparison keeps the first of equally near pixels, in row order.
                    if (d < nearest.d) nearest = (x, y, d);
                }
            var face = frame.Faces[0];
            var tip = studio.Projection.ToPixel(FaceSpace.ToCamera(face.Position, face.Rotation, face.Vertices[CanonicalFace.NOSE_TIP]));
            // Adding 0.5 moves from the pixel's corner to its centre, where its depth was sampled.
            // The nearest sample may be 1.5 pixels off the projected tip each way.
            Assert.True(MathF.Abs(nearest.x + 0.5f - tip.X) <= 1.5f && MathF.Abs(nearest.y + 0.5f - tip.Y) <= 1.5f,
                $"nearest drawn pixel ({nearest.x}, {nearest.y}), projected nose tip {tip}");
        }

        [Fact]
        public void A_face_object_posed_like_the_driver_does_maps_vertices_as_the_projection_expects()
        {
            using var driver = new HeadlessDriver();
            var origin = new SceneObject("origin");
            var face = new SceneObject("face", origin);
            var rotation = FaceSpace.Facing(Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0.1f));
            var position = new Vector3(0.05f, 0.02f, 0.7f);
            face.Transform.LocalPosition = position;
            face.Transform.LocalRotation = rotation;
            // The mirroring sits in the scale, as a rotation alone cannot turn one handedness into
            // the other. Position, rotation and scale together must equal ToCamera.
            face.Transform.LocalScale = FaceSpace.MIRROR;
            foreach (var v in new[] { CanonicalFace.NOSE_TIP, CanonicalFace.LEFT_EYE_OUTER, CanonicalFace.RIGHT_TEMPLE })
            {
                var expected = FaceSpace.ToCamera(position, rotation, CanonicalFace.Vertices[v]);
                Assert.True(Vector3.Distance(expected, face.Transform.TransformPoint(CanonicalFace.Vertices[v])) < 1e-5f);
            }
            // Looking into the camera, face +X is on the picture's right and +Z comes towards the camera.
            var facing = FaceSpace.Facing(Quaternion.Identity);
            // Depth grows away from the camera, so coming towards it means a negative Z.
            Assert.True(FaceSpace.ToCamera(Vector3.Zero, facing, Vector3.UnitX).X > 0.99f);
            Assert.True(FaceSpace.ToCamera(Vector3.Zero, facing, Vector3.UnitZ).Z < -0.99f);
            Assert.True(FaceSpace.ToCamera(Vector3.Zero, facing, Vector3.UnitY).Y > 0.99f);
        }
    }
}
