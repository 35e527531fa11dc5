using System;
using System.Numerics;

namespace Platform.AR
{
    /// <summary>
    /// How a face's own space sits in the AR camera's space. Face space is drawn as seen from the
    /// front (+X on the picture's right, +Y up, +Z out of the face towards the viewer) while the
    /// engine's spaces are left-handed (a camera looks along its +Z), so no rotation alone turns one
    /// into the other: a face object carries the scale <see cref="MIRROR"/> next to its rotation.
    /// The rotation's forward (+Z) points out of the face: a face looking straight into the camera
    /// has <see cref="Facing"/>(identity), half a turn about Y. Then
    /// camera point = position + rotation · (MIRROR ∘ face point), which is exactly what a scene
    /// object with that local position, rotation and scale does to its children.
    /// </summary>
    public static class FaceSpace
    {
        public static readonly Vector3 MIRROR = new Vector3(-1f, 1f, 1f);

        static readonly Quaternion HALF_TURN = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        /// <summary>The face rotation of a head turned by <paramref name="turn"/> (camera space) from looking straight into the camera.</summary>
        public static Quaternion Facing(Quaternion turn) => Quaternion.Normalize(turn * HALF_TURN);

        public static Vector3 ToCamera(Vector3 position, Quaternion rotation, Vector3 facePoint) =>
            position + Vector3.Transform(facePoint * MIRROR, rotation);

        /// <summary>A face direction (a normal) in camera space.</summary>
        public static Vector3 DirectionToCamera(Quaternion rotation, Vector3 faceDirection) =>
            Vector3.Transform(faceDirection * MIRROR, rotation);

        /// <summary>Face to camera as a row-vector matrix (v * M), the same as the face object's local matrix.</summary>
        public static Matrix4x4 Matrix(Vector3 position, Quaternion rotation) =>
            Matrix4x4.CreateScale(MIRROR) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }
}
