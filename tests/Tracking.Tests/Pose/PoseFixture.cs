using System;
using System.Numerics;
using Platform.AR;
using Tracking.Fit;
using Tracking.Pose;

namespace Tracking.Tests.Pose
{
    /// <summary>Points made by projecting a face with a known pose through a known camera.</summary>
    internal static class PoseFixture
    {
        public static readonly CameraProjection Camera = new CameraProjection(45f, 640, 480);

        /// <summary>The face mesh's layout on the canonical face, from the installed geometry file.</summary>
        public static MeshLayout Layout => Tracker.TrackerPhotos.Models.Layout;

        /// <summary>The mesh's average face: the pose model the tracker solves against.</summary>
        public static PoseModel Model => Layout.Pose;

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
