using System.Numerics;

namespace ZendarAr.Masks
{
    /// <summary>Turns used to seat decorations on the head.</summary>
    public static class Placement
    {
        /// <summary>Leaning forward (positive) or back about X, then rolled about Z.</summary>
        public static Quaternion Tilt(float xRadians, float zRadians = 0f) =>
            Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zRadians) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, xRadians));
    }
}
