using System;

namespace Platform.UI
{
    static class UiMath
    {
        /// <summary>
        /// One step of a critically damped spring from <paramref name="current"/> towards
        /// <paramref name="target"/> that arrives in about <paramref name="smoothTime"/> seconds;
        /// <paramref name="velocity"/> carries the motion between steps.
        /// </summary>
        public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
        {
            smoothTime = MathF.Max(0.0001f, smoothTime);
            var omega = 2f / smoothTime;
            var x = omega * dt;
            var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
            var change = current - target;
            var temp = (velocity + omega * change) * dt;
            velocity = (velocity - omega * temp) * decay;
            return target + (change + temp) * decay;
        }

        /// <summary>
        /// How far content dragged <paramref name="excess"/> past an end is shown past it: half
        /// the pull at first, never more than half the view size.
        /// </summary>
        public static float Resist(float excess, float viewSize)
        {
            if (viewSize <= 0) return 0;
            var a = MathF.Abs(excess);
            return MathF.Sign(excess) * 0.5f * a * viewSize / (viewSize + a);
        }
    }
}
