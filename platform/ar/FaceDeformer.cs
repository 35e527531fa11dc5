using System;
using System.Numerics;

namespace Platform.AR
{
    /// <summary>
    /// Expression offsets as smooth functions of a point's neutral place, so that the face mesh
    /// and anything laid on it (lips, lashes, teeth) move together. Per point the weights are
    /// worked out once; <see cref="Apply"/> then only blends.
    /// </summary>
    internal static class FaceDeformer
    {
        /// <summary>How far the jaw turns when fully open.</summary>
        public const float JAW_MAX_DEGREES = 12f;

        /// <summary>The jaw's hinge: a line along X through this (y, z), near the ears.</summary>
        public static readonly Vector2 JAW_HINGE = new Vector2(-0.012f, -0.02f);

        const float JAW_FORWARD = 0.004f;

        public struct Weights
        {
            /// <summary>Share of the jaw turn this point follows.</summary>
            public float Jaw;
            /// <summary>Offset at a full smile.</summary>
            public Vector3 Smile;
            /// <summary>Offset at a full blink.</summary>
            public Vector3 Blink;
        }

        public static readonly FaceHole LeftEye = new FaceHole(FacePlaces.LEFT_EYE, FacePlaces.EYE_HALF);
        public static readonly FaceHole RightEye = new FaceHole(FacePlaces.RIGHT_EYE, FacePlaces.EYE_HALF);
        public static readonly FaceHole Mouth = new FaceHole(FacePlaces.MOUTH, FacePlaces.MOUTH_HALF);

        public static Weights WeightsAt(Vector3 p)
        {
            var w = new Weights
            {
                Jaw = JawWeight(p.X, p.Y),
                Smile = SmileOffset(p.X, p.Y),
                Blink = BlinkOffset(LeftEye, p.X, p.Y) + BlinkOffset(RightEye, p.X, p.Y),
            };
            return w;
        }

        /// <summary>Jaw weight for teeth and other parts that move with the jaw as a whole.</summary>
        public static Weights Rigid(bool withJaw) => new Weights { Jaw = withJaw ? 1f : 0f };

        static float JawWeight(float x, float y)
        {
            var m = Mouth;
            var centre = m.Centre.Y - 0.05f * m.HalfSize.Y;
            // Narrow at the lips so the upper lip stays; wide on the cheeks so they stretch rather than crease.
            var half = 0.3f * m.HalfSize.Y + 0.022f * FaceShape.SmoothStep(m.HalfSize.X * 0.8f, m.HalfSize.X + 0.03f, MathF.Abs(x));
            return FaceShape.SmoothStep(centre + half, centre - half, y);
        }

        static Vector3 SmileOffset(float x, float y)
        {
            var m = Mouth;
            var side = x < 0 ? -1f : 1f;
            var dx = (MathF.Abs(x) - m.HalfSize.X) / 0.012f;
            var dy = (y - m.Centre.Y) / 0.010f;
            var corner = MathF.Exp(-0.5f * (dx * dx + dy * dy));
            var cx = (MathF.Abs(x) - 0.040f) / 0.015f;
            var cy = (y - (m.Centre.Y + 0.030f)) / 0.013f;
            var cheek = MathF.Exp(-0.5f * (cx * cx + cy * cy));
            return new Vector3(side * 0.0045f * corner, 0.0040f * corner + 0.0022f * cheek, 0.0015f * corner + 0.0015f * cheek);
        }

        // The lids meet at the eye's middle line, which runs through the corners, so nothing folds
        // over there; the skin above and below follows, less with distance.
        static Vector3 BlinkOffset(FaceHole eye, float x, float y)
        {
            var half = eye.HalfHeightAt(x);
            if (half <= 0f) return Vector3.Zero;
            var share = half / eye.HalfSize.Y;
            const float GAP = 0.08f;
            if (y >= eye.Centre.Y)
            {
                var upper = eye.Centre.Y + half;
                var fall = 1f - FaceShape.SmoothStep(0f, 0.011f, Math.Max(0f, y - upper));
                return new Vector3(0f, -(1f - GAP) * half * fall, 0.0022f * fall * share * share);
            }
            var lower = eye.Centre.Y - half;
            var rise = 1f - FaceShape.SmoothStep(0f, 0.007f, Math.Max(0f, lower - y));
            return new Vector3(0f, (1f - GAP) * half * rise, 0.0012f * rise * share * share);
        }

        /// <summary>The point moved by the expression.</summary>
        public static Vector3 Apply(Vector3 rest, in Weights w, FaceExpression e)
        {
            var p = rest + w.Smile * e.Smile + w.Blink * e.Blink;
            var share = w.Jaw * e.JawOpen;
            if (share <= 0f) return p;
            var angle = share * JAW_MAX_DEGREES * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(angle);
            var dy = p.Y - JAW_HINGE.X;
            var dz = p.Z - JAW_HINGE.Y;
            return new Vector3(p.X, JAW_HINGE.X + dy * cos - dz * sin, JAW_HINGE.Y + dy * sin + dz * cos + JAW_FORWARD * share);
        }

        public static void Apply(Vector3[] rest, Weights[] weights, FaceExpression e, Vector3[] into)
        {
            if (into.Length < rest.Length) throw new ArgumentException("The target array is too short.", nameof(into));
            for (var i = 0; i < rest.Length; i++) into[i] = Apply(rest[i], weights[i], e);
        }
    }
}
