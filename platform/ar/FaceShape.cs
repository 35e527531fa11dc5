using System;
using System.Numerics;

namespace Platform.AR
{
    /// <summary>
    /// The neutral head the canonical face is cut from, as smooth functions of face space
    /// (<see cref="FaceSpace"/>). The head core is a stack of horizontal ellipses:
    /// at height y the cross-section has half-width <see cref="HalfWidth"/>, front half-depth
    /// <see cref="FrontDepth"/> and back half-depth <see cref="BackDepth"/> around z = <see cref="CORE_Z"/>.
    /// The face surface lies a little in front of the core (<see cref="Relief"/>: nose, brow,
    /// cheekbones, lips, chin), so that a core drawn behind it never shows through it.
    /// </summary>
    internal static class FaceShape
    {
        /// <summary>Lowest point of the head core, under the chin.</summary>
        public const float Y_BOTTOM = -0.115f;

        /// <summary>Top of the skull.</summary>
        public const float Y_TOP = 0.155f;

        /// <summary>Top edge of the face surface (the top of the forehead).</summary>
        public const float Y_FACE_TOP = 0.115f;

        public const float CORE_Z = -0.01f;
        public const float MAX_HALF_WIDTH = 0.080f;

        /// <summary>
        /// The front of the face reaches this share of the head's half-width, where it has turned some
        /// 70° from the front; beyond it the face goes on round the side of the head to the ear.
        /// </summary>
        public const float OUTLINE_SHARE = 0.935f;

        const float TOP_CAP_FROM = 0.02f;

        /// <summary>Below this height the head rounds off under the chin.</summary>
        public const float BOTTOM_CAP_FROM = -0.088f;

        /// <summary>
        /// The neck under the chin, a column of elliptical cross-section up to <see cref="THROAT_TOP"/>,
        /// a little fuller than a neck is: the face stops where it would go into it.
        /// </summary>
        public const float THROAT_HALF_WIDTH = 0.056f;
        public const float THROAT_HALF_DEPTH = 0.056f;
        public const float THROAT_Z = -0.028f;
        public const float THROAT_TOP = -0.07f;

        public static float SmoothStep(float edge0, float edge1, float x)
        {
            var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
            return t * t * (3f - 2f * t);
        }

        static float TopCap(float y)
        {
            if (y <= TOP_CAP_FROM) return 1f;
            var t = (y - TOP_CAP_FROM) / (Y_TOP - TOP_CAP_FROM);
            return t >= 1f ? 0f : MathF.Sqrt(1f - t * t);
        }

        static float BottomCap(float y, float from)
        {
            if (y >= from) return 1f;
            var t = (from - y) / (from - Y_BOTTOM);
            return t >= 1f ? 0f : MathF.Sqrt(1f - t * t);
        }

        /// <summary>Half-width of the head core at height y (narrowing at the jaw and closing under the chin and at the top).</summary>
        /// <remarks>
        /// The face's outline and so its triangulation follow from this; the power is taken in double
        /// precision and rounded, so that the mesh comes out the same with every maths library.
        /// </remarks>
        public static float HalfWidth(float y)
        {
            var jaw = 1f - 0.22f * SmoothStep(-0.02f, -0.105f, y);
            return MAX_HALF_WIDTH * (float)Math.Pow(TopCap(y), 0.9) * BottomCap(y, BOTTOM_CAP_FROM) * jaw;
        }

        public static float FrontDepth(float y) => 0.086f * MathF.Pow(TopCap(y), 1.1f) * BottomCap(y, BOTTOM_CAP_FROM);

        public static float BackDepth(float y) => 0.108f * TopCap(y) * BottomCap(y, -0.02f);

        /// <summary>Half-width of the face surface at height y; zero outside the face's height.</summary>
        public static float OutlineHalfWidth(float y) =>
            y < Y_BOTTOM || y > Y_FACE_TOP ? 0f : OUTLINE_SHARE * HalfWidth(y);

        public static bool InsideOutline(float x, float y) =>
            y >= Y_BOTTOM && y <= Y_FACE_TOP && MathF.Abs(x) <= OutlineHalfWidth(y);

        /// <summary>z of the front of the head core at (x, y).</summary>
        public static float CoreFront(float x, float y)
        {
            var w = HalfWidth(y);
            if (w <= 1e-6f) return CORE_Z;
            var r = Math.Min(MathF.Abs(x) / w, 1f);
            return CORE_Z + FrontDepth(y) * MathF.Sqrt(1f - r * r);
        }

        static float Gauss(float x, float y, float cx, float cy, float sx, float sy)
        {
            var dx = (x - cx) / sx;
            var dy = (y - cy) / sy;
            return MathF.Exp(-0.5f * (dx * dx + dy * dy));
        }

        /// <summary>How far the face surface stands in front of the core at (x, y).</summary>
        public static float Relief(float x, float y)
        {
            var ax = MathF.Abs(x);
            var half = OutlineHalfWidth(y);
            var r = half > 1e-6f ? Math.Min(ax / half, 1f) : 1f;
            var inner = (1f - SmoothStep(0.55f, 1.0f, r)) * (1f - SmoothStep(Y_FACE_TOP - 0.025f, Y_FACE_TOP, y))
                * (1f - SmoothStep(-0.105f, Y_BOTTOM, y));
            var relief = 0.0010f + 0.0110f * inner;

            // Nose: a ridge from between the eyes to the tip, then the underside back to the lip.
            var tipY = FacePlaces.NOSE_TIP.Y;
            float noseHeight;
            if (y >= tipY)
            {
                var t = Math.Clamp((0.034f - y) / (0.034f - tipY), 0f, 1f);
                noseHeight = 0.002f + 0.020f * MathF.Pow(t, 1.4f);
            }
            else
            {
                noseHeight = 0.022f * (1f - SmoothStep(tipY, tipY - 0.011f, y));
            }
            var noseWidth = 0.0058f + 0.0050f * SmoothStep(0.03f, tipY, y);
            var nose = noseHeight * MathF.Exp(-0.5f * (x / noseWidth) * (x / noseWidth));
            var wings = 0.0075f * Gauss(ax, y, 0.0140f, tipY - 0.0045f, 0.0050f, 0.0048f);

            var eyeX = FacePlaces.RIGHT_EYE.X;
            var eyeY = FacePlaces.RIGHT_EYE.Y;
            var mouthY = FacePlaces.MOUTH.Y;

            var browY = eyeY + 0.018f;
            var brow = 0.0045f * MathF.Exp(-0.5f * ((y - browY) / 0.0075f) * ((y - browY) / 0.0075f)) * (1f - SmoothStep(0.035f, 0.062f, ax));
            var sockets = -0.0065f * Gauss(ax, y, eyeX, eyeY + 0.002f, 0.0125f, 0.0085f);
            var cheekbones = 0.0060f * Gauss(ax, y, 0.046f, eyeY - 0.030f, 0.014f, 0.013f);
            var muzzle = 0.0070f * Gauss(x, y, 0f, mouthY - 0.002f, 0.024f, 0.019f);
            var upperLip = 0.0030f * Gauss(x, y, 0f, mouthY + 0.0095f, 0.016f, 0.0035f);
            var lowerLip = 0.0035f * Gauss(x, y, 0f, mouthY - 0.0105f, 0.014f, 0.0040f);
            var labial = -0.0020f * Gauss(x, y, 0f, mouthY - 0.021f, 0.012f, 0.0040f);
            var chin = 0.0055f * Gauss(x, y, 0f, -0.097f, 0.014f, 0.010f);
            var forehead = 0.0025f * Gauss(x, y, 0f, 0.075f, 0.030f, 0.022f);

            var features = nose + wings + brow + sockets + cheekbones + muzzle + upperLip + lowerLip + labial + chin + forehead;
            return relief + features * (1f - SmoothStep(0.72f, 1.0f, r));
        }

        /// <summary>z of the neutral face surface at (x, y).</summary>
        public static float FrontZ(float x, float y) => CoreFront(x, y) + Relief(x, y);

        /// <summary>Whether (x, y, z) lies inside the neck under the chin (see <see cref="THROAT_TOP"/>).</summary>
        public static bool InThroat(float x, float y, float z)
        {
            if (y >= THROAT_TOP) return false;
            var dx = x / THROAT_HALF_WIDTH;
            var dz = (z - THROAT_Z) / THROAT_HALF_DEPTH;
            return dx * dx + dz * dz < 1f;
        }

        /// <summary>The outward normal of the front of the head core near (x, y, z).</summary>
        public static Vector3 CoreNormal(float x, float y, float z)
        {
            // The core is the level set 1 of this; its gradient points outwards.
            static float Level(float x, float y, float z)
            {
                var w = Math.Max(HalfWidth(y), 1e-4f);
                var d = Math.Max(FrontDepth(y), 1e-4f);
                var a = x / w;
                var b = (z - CORE_Z) / d;
                return a * a + b * b;
            }
            const float H = 0.0005f;
            var g = new Vector3(
                Level(x + H, y, z) - Level(x - H, y, z),
                Level(x, y + H, z) - Level(x, y - H, z),
                Level(x, y, z + H) - Level(x, y, z - H));
            return g.LengthSquared() > 1e-20f ? Vector3.Normalize(g) : Vector3.UnitZ;
        }
    }
}
