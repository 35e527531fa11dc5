using System;
using System.Numerics;
using Tracking.Pose;
using Platform.AR;

namespace Tracking.Tests.Pose
{
    /// <summary>Landmarks made by projecting a face with a known pose through a known camera.</summary>
    internal static class PoseFixture
    {
        public static readonly CameraProjection Camera = new CameraProjection(45f, 640, 480);

        // An average face a little wider and shorter than the canonical layout, as a real mean shape is.
        public static Vector2[] MeanShape()
        {
            var shape = new Vector2[CanonicalLandmarks.COUNT];
            for (var i = 0; i < shape.Length; i++)
            {
                var p = CanonicalLandmarks.Points[i];
                shape[i] = new Vector2(0.5f + 1.1f * p.X / 0.2f, 0.5f - 0.9f * p.Y / 0.2f);
            }
            return shape;
        }

        public static Quaternion Turn(float yawDegrees, float pitchDegrees, float rollDegrees) =>
            Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, rollDegrees * MathF.PI / 180f);

        public static Vector2[] Project(Vector3[] facePoints, Vector3 position, Quaternion rotation)
        {
            var points = new Vector2[facePoints.Length];
            for (var i = 0; i < points.Length; i++) points[i] = Camera.ToPixel(FaceSpace.ToCamera(position, rotation, facePoints[i]));
            return points;
        }

        public static float AngleDegrees(Quaternion a, Quaternion b)
        {
            var d = Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f);
            return 2f * MathF.Acos(d) * 180f / MathF.PI;
        }
    }
}
