using System;

namespace Platform.Anim
{
    public enum Easing
    {
        Linear,
        InQuad,
        OutQuad,
        InOutQuad,
        InCubic,
        OutCubic,
        InOutCubic,
        /// <summary>Overshoots a little past the end, then settles.</summary>
        OutBack,
        SmoothStep,
    }

    public static class Ease
    {
        /// <summary>The eased progress for a linear progress <paramref name="t"/> (clamped to 0..1); 0 gives 0 and 1 gives 1.</summary>
        public static float Apply(Easing easing, float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            switch (easing)
            {
                case Easing.InQuad: return t * t;
                case Easing.OutQuad: return 1 - (1 - t) * (1 - t);
                case Easing.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
                case Easing.InCubic: return t * t * t;
                case Easing.OutCubic:
                {
                    var u = 1 - t;
                    return 1 - u * u * u;
                }
                case Easing.InOutCubic:
                {
                    if (t < 0.5f) return 4 * t * t * t;
                    var u = 1 - t;
                    return 1 - 4 * u * u * u;
                }
                case Easing.OutBack:
                {
                    const float k = 1.70158f;
                    var u = t - 1;
                    return 1 + u * u * ((k + 1) * u + k);
                }
                case Easing.SmoothStep: return t * t * (3 - 2 * t);
                default: return t;
            }
        }
    }
}
