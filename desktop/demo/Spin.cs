/*
 * Advances its object's rotation each Update by speed times frame time, so the turning speed does
 * not depend on the frame rate.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Scene;

namespace Desktop.Demo
{
    /// <summary>Turns its object about the world up axis.</summary>
    internal sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; } = 40f;

        protected override void Update()
        {
            var dt = Engine.Current?.Clock.DeltaTime ?? 0f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * dt * System.MathF.PI / 180f);
            // Normalizing keeps rounding errors from building up over many frames.
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
        }
    }
}
