using System;
using System.Numerics;

namespace Platform.Scene
{
    /// <summary>Local position, rotation and scale of a scene object, and its place in world space.</summary>
    public sealed class Transform
    {
        internal Transform(SceneObject owner) { Owner = owner; }

        public SceneObject Owner { get; }

        public Vector3 LocalPosition { get; set; } = Vector3.Zero;
        public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
        public Vector3 LocalScale { get; set; } = Vector3.One;

        public Transform Parent => Owner.Parent?.Transform;

        public Matrix4x4 LocalMatrix =>
            Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

        /// <summary>Local-to-world matrix (row vectors: v * M).</summary>
        public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

        public Vector3 Position
        {
            get => WorldMatrix.Translation;
            set
            {
                if (Parent == null) { LocalPosition = value; return; }
                Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }

        public Quaternion Rotation
        {
            // The local rotation applies first, then the parent's (the Hamilton product runs right to left).
            get => Parent == null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
            set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
        }

        public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
        public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
        public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

        public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

        public Vector3 InverseTransformPoint(Vector3 world)
        {
            Matrix4x4.Invert(WorldMatrix, out var inv);
            return Vector3.Transform(world, inv);
        }

        /// <summary>Turns the object so that its forward (+Z) axis points at <paramref name="target"/>.</summary>
        public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

        public void LookAt(Vector3 target, Vector3 worldUp)
        {
            var forward = target - Position;
            if (forward.LengthSquared() < 1e-12f) return;
            Rotation = LookRotation(Vector3.Normalize(forward), worldUp);
        }

        /// <summary>A rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            forward = Vector3.Normalize(forward);
            var right = Vector3.Cross(up, forward);
            if (right.LengthSquared() < 1e-12f) right = Vector3.Cross(Vector3.UnitX, forward);
            right = Vector3.Normalize(right);
            var realUp = Vector3.Cross(forward, right);
            var m = new Matrix4x4(
                right.X, right.Y, right.Z, 0,
                realUp.X, realUp.Y, realUp.Z, 0,
                forward.X, forward.Y, forward.Z, 0,
                0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion Euler(float xDeg, float yDeg, float zDeg)
        {
            const float toRad = MathF.PI / 180f;
            return Quaternion.CreateFromYawPitchRoll(yDeg * toRad, xDeg * toRad, zDeg * toRad);
        }
    }
}
