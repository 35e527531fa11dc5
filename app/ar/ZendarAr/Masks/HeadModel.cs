using System;
using System.Numerics;

namespace ZendarAr.Masks
{
    /// <summary>
    /// The neutral head around the canonical face, in face space metres: a stack of horizontal
    /// ellipses whose half-width, front depth and back depth change with height, centred at
    /// z = <see cref="CORE_Z"/>. Decorations are placed on it and the occluders are cut from it.
    /// </summary>
    public static class HeadModel
    {
        public const float TOP = 0.155f;
        public const float BOTTOM = -0.122f;
        public const float CORE_Z = -0.01f;
        public const float MAX_HALF_WIDTH = 0.080f;

        const float TOP_CAP_FROM = 0.02f;

        static float TopCap(float y)
        {
            if (y <= TOP_CAP_FROM) return 1f;
            var t = (y - TOP_CAP_FROM) / (TOP - TOP_CAP_FROM);
            return t >= 1f ? 0f : MathF.Sqrt(1f - t * t);
        }

        static float BottomCap(float y, float from)
        {
            if (y >= from) return 1f;
            var t = (from - y) / (from - BOTTOM);
            return t >= 1f ? 0f : MathF.Sqrt(1f - t * t);
        }

        static float SmoothStep(float a, float b, float x)
        {
            var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
            return t * t * (3 - 2 * t);
        }

        public static float HalfWidth(float y) =>
            MAX_HALF_WIDTH * MathF.Pow(TopCap(y), 0.9f) * BottomCap(y, -0.075f) * (1f - 0.30f * SmoothStep(0f, -0.10f, y));

        public static float FrontDepth(float y) => 0.086f * MathF.Pow(TopCap(y), 1.1f) * BottomCap(y, -0.075f);

        public static float BackDepth(float y) => 0.108f * TopCap(y) * BottomCap(y, -0.02f);

        /// <summary>
        /// The point of the head's surface at height <paramref name="y"/>, <paramref name="angle"/>
        /// radians round from the front (positive towards +X).
        /// </summary>
        public static Vector3 Surface(float y, float angle)
        {
            var (sin, cos) = MathF.SinCos(angle);
            var depth = cos >= 0 ? FrontDepth(y) : BackDepth(y);
            return new Vector3(HalfWidth(y) * sin, y, CORE_Z + depth * cos);
        }

        /// <summary>The height of the top of the head above the point (x, z) of the head's plan; null when outside it.</summary>
        public static float? TopAt(float x, float z)
        {
            // The cross-sections shrink with height, so the top is the highest y whose section holds (x, z).
            float lo = 0f, hi = TOP;
            if (!Holds(lo, x, z)) return null;
            for (var i = 0; i < 24; i++)
            {
                var mid = (lo + hi) * 0.5f;
                if (Holds(mid, x, z)) lo = mid;
                else hi = mid;
            }
            return lo;
        }

        static bool Holds(float y, float x, float z)
        {
            var w = HalfWidth(y);
            var dz = z - CORE_Z;
            var d = dz >= 0 ? FrontDepth(y) : BackDepth(y);
            if (w <= 1e-6f || d <= 1e-6f) return false;
            var nx = x / w;
            var nz = dz / d;
            return nx * nx + nz * nz <= 1f;
        }
    }
}
