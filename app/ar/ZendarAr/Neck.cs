using System.Numerics;
using Platform.Scene;

namespace ZendarAr
{
    /// <summary>Keeps this object's forward axis turned towards the AR camera.</summary>
    public sealed class Neck : Component
    {
        public const string AR_CAMERA = "AR Camera";

        public SceneObject root;

        protected override void Start() => root = Owner.Scene.FindDeep(AR_CAMERA);

        protected override void Update()
        {
            if (SceneObject.IsGone(root)) return;
            var parent = Owner.Parent;
            if (parent == null)
            {
                Transform.LookAt(root.Transform.Position, Vector3.UnitY);
                return;
            }
            // Worked out in the parent's space through its full matrix, so a mirrored face (negative
            // scale) still turns the object's forward at the camera.
            var toCamera = root.Transform.Position - Transform.Position;
            if (toCamera.LengthSquared() < 1e-12f) return;
            if (!Matrix4x4.Invert(parent.Transform.WorldMatrix, out var toParent)) return;
            var forward = Vector3.TransformNormal(toCamera, toParent);
            var up = Vector3.TransformNormal(Vector3.UnitY, toParent);
            Transform.LocalRotation = Platform.Scene.Transform.LookRotation(forward, up);
        }
    }
}
