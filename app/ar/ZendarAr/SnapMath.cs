using System;

namespace ZendarAr
{
    /// <summary>The easing and scaling rules of the mask strip.</summary>
    public static class SnapMath
    {
        public const float DISTANCE_SCALE = 150f;
        public const float MIN_SCALE = 0.7f;
        public const float MAX_SCALE = 1f;

        /// <summary>
        /// One easing step from <paramref name="from"/> towards <paramref name="to"/>: the fraction
        /// <paramref name="k"/> (clamped to 0..1) shaped by 3k² − 2k³. With a constant k the value
        /// approaches its target step by step and never passes it.
        /// </summary>
        public static float SmoothStep(float from, float to, float k)
        {
            k = Math.Clamp(k, 0f, 1f);
            var eased = 3f * k * k - 2f * k * k * k;
            return from + (to - from) * eased;
        }

        /// <summary>The scale a button heads for at <paramref name="distance"/> units from the centre; 1 at the centre.</summary>
        public static float TargetScale(float distance, float scaleOffset)
        {
            var s = 1f / (distance / DISTANCE_SCALE * scaleOffset);
            if (float.IsNaN(s)) return MAX_SCALE;
            return Math.Clamp(s, MIN_SCALE, MAX_SCALE);
        }
    }
}
