using System;
using System.Numerics;
using Platform.AR;

namespace Tracking.Pose
{
    /// <summary>
    /// The pose solvers' own space: the pose model's points taken by a rotation and a translation into a camera space
    /// with x right, y down and z forward (the picture's pixel axes), and from there into the scene's face-space
    /// convention of <see cref="HeadPose"/>.
    /// </summary>
    internal static class SolverSpace
    {
        /// <summary>The rotation matrix (row-major, acting on column vectors) of a unit quaternion.</summary>
        public static void Matrix(double w, double x, double y, double z, Span<double> m)
        {
            m[0] = 1 - 2 * (y * y + z * z); m[1] = 2 * (x * y - w * z); m[2] = 2 * (x * z + w * y);
            m[3] = 2 * (x * y + w * z); m[4] = 1 - 2 * (x * x + z * z); m[5] = 2 * (y * z - w * x);
            m[6] = 2 * (x * z - w * y); m[7] = 2 * (y * z + w * x); m[8] = 1 - 2 * (x * x + y * y);
        }

        /// <summary>
        /// Fills the scene pose of <paramref name="pose"/> from its solver rotation and translation, with the mean
        /// reprojection error over the points it is solved from; invalid when a point falls
        /// behind the camera.
        /// </summary>
        public static void ToScene(ref HeadPose pose, PoseModel model, ReadOnlySpan<Vector2> landmarks, CameraProjection projection)
        {
            pose.Valid = false;
            if (!(pose.T2 > 0) || double.IsNaN(pose.Qw + pose.Qx + pose.Qy + pose.Qz + pose.T0 + pose.T1)) return;
            Span<double> r = stackalloc double[9];
            Matrix(pose.Qw, pose.Qx, pose.Qy, pose.Qz, r);
            // Camera y runs up in the scene and the face object carries the mirror: R = F · Rcv · M.
            var m = Matrix4x4.Identity;
            // System.Numerics matrices act on row vectors: store the transpose.
            m.M11 = (float)(-r[0]); m.M21 = (float)r[1]; m.M31 = (float)r[2];
            m.M12 = (float)r[3]; m.M22 = (float)(-r[4]); m.M32 = (float)(-r[5]);
            m.M13 = (float)(-r[6]); m.M23 = (float)r[7]; m.M33 = (float)r[8];
            pose.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
            pose.Position = new Vector3((float)pose.T0, -(float)pose.T1, (float)pose.T2);
            pose.Error = ReprojectionError(landmarks, projection, pose, model);
            pose.Valid = !float.IsNaN(pose.Error);
        }

        static float ReprojectionError(ReadOnlySpan<Vector2> landmarks, CameraProjection projection, in HeadPose pose, PoseModel model)
        {
            var sum = 0.0;
            foreach (var i in model.SolveFrom)
            {
                var p = FaceSpace.ToCamera(pose.Position, pose.Rotation, model.Points[i]);
                if (p.Z <= 1e-4f) return float.NaN;
                sum += Vector2.Distance(projection.ToPixel(p), landmarks[i]);
            }
            return (float)(sum / model.SolveFrom.Length);
        }
    }
}
