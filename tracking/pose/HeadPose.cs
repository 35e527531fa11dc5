using System.Numerics;

namespace Tracking.Pose
{
    /// <summary>
    /// A head's pose in the AR camera's space, in the face-space convention of the scene
    /// (camera point = position + rotation · (mirror ∘ face point)), with the solver's own
    /// rotation and translation kept as the starting guess for the next frame.
    /// </summary>
    public struct HeadPose
    {
        public Vector3 Position;
        public Quaternion Rotation;

        /// <summary>Mean distance in pixels between the landmarks and the model's points projected with this pose.</summary>
        public float Error;

        public bool Valid;

        // Rotation (unit quaternion w, x, y, z) and translation in the solver's camera space (x right, y down, z forward),
        // taking the pose model's points into that space.
        internal double Qw, Qx, Qy, Qz, T0, T1, T2;
    }
}
