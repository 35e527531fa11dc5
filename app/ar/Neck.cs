/*
 * Finds the camera object by name once, in Start, then turns towards its current position on every
 * update.
 */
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
            // Checked on each update because the object can go away later.
            if (SceneObject.IsGone(root)) return;
            Transform.LookAt(root.Transform.Position, Vector3.UnitY);
        }
    }
}
