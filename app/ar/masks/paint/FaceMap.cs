using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.AR;

namespace ZendarAr.Masks
{
    /// <summary>
    /// The places of the face in face millimetres (see <see cref="PaintCanvas"/>), taken from the
    /// shared texture layout, and the regions every paint leaves clear.
    /// </summary>
    public static class FaceMap
    {
        public static readonly Vector2 LEFT_EYE = PaintCanvas.FromUv(CanonicalFaceLayout.LEFT_EYE);
        public static readonly Vector2 RIGHT_EYE = PaintCanvas.FromUv(CanonicalFaceLayout.RIGHT_EYE);
        public static readonly Vector2 NOSE_TIP = PaintCanvas.FromUv(CanonicalFaceLayout.NOSE_TIP);
        public static readonly Vector2 MOUTH = PaintCanvas.FromUv(CanonicalFaceLayout.MOUTH);
        public static readonly Vector2 CHIN = PaintCanvas.FromUv(CanonicalFaceLayout.CHIN);
        public static readonly Vector2 FOREHEAD = PaintCanvas.FromUv(CanonicalFaceLayout.FOREHEAD);
        public static readonly Vector2 LEFT_CHEEK = PaintCanvas.FromUv(CanonicalFaceLayout.LEFT_CHEEK);
        public static readonly Vector2 RIGHT_CHEEK = PaintCanvas.FromUv(CanonicalFaceLayout.RIGHT_CHEEK);

        /// <summary>Half the size of an eye and of the mouth, in millimetres.</summary>
        public static readonly Vector2 EYE_HALF = CanonicalFaceLayout.EYE_SIZE * new Vector2(PaintCanvas.FACE_WIDTH_MM, PaintCanvas.FACE_HEIGHT_MM) * 0.5f;
        public static readonly Vector2 MOUTH_HALF = CanonicalFaceLayout.MOUTH_SIZE * new Vector2(PaintCanvas.FACE_WIDTH_MM, PaintCanvas.FACE_HEIGHT_MM) * 0.5f;

        // The clear openings reach past the feature boxes (their corners included) so that
        // blinking, looking around and talking never move paint over an eye or the lips.
        public static readonly Vector2 EYE_OPENING = EYE_HALF * new Vector2(1.35f, 1.75f);
        public static readonly Vector2 MOUTH_OPENING = MOUTH_HALF * new Vector2(1.3f, 1.9f);

        /// <summary>-1 for the eye on the left of the picture, +1 for the right.</summary>
        public static Vector2 Eye(int side) => side < 0 ? LEFT_EYE : RIGHT_EYE;

        public static Vector2 Cheek(int side) => side < 0 ? LEFT_CHEEK : RIGHT_CHEEK;

        /// <summary>The point mirrored to the given side: <paramref name="p"/> is given for the right side (x ≥ 0).</summary>
        public static Vector2 Side(Vector2 p, int side) => new Vector2(p.X * side, p.Y);

        public static Shape EyeOpening(int side) => Shape.Ellipse(Eye(side), EYE_OPENING.X, EYE_OPENING.Y);

        public static Shape MouthOpening() => Shape.Ellipse(MOUTH, MOUTH_OPENING.X, MOUTH_OPENING.Y);

        // Half-widths sampled every millimetre from the bottom of the texture to its top.
        static readonly float[] OUTLINE = SampleOutline();

        static float[] SampleOutline()
        {
            var half = PaintCanvas.FACE_HEIGHT_MM * 0.5f;
            var samples = new float[(int)MathF.Ceiling(2 * half) + 2];
            for (var i = 0; i < samples.Length; i++) samples[i] = ComputeOutline(-half + i);
            return samples;
        }

        /// <summary>
        /// Half the width of the face at height <paramref name="y"/> (millimetres): the face mesh
        /// is widest at the cheekbones, narrows towards the top of the forehead and along the jaw.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float OutlineHalfWidth(float y)
        {
            var t = y + PaintCanvas.FACE_HEIGHT_MM * 0.5f;
            if (t <= 0) return OUTLINE[0];
            var i = (int)t;
            if (i >= OUTLINE.Length - 1) return OUTLINE[OUTLINE.Length - 1];
            var f = t - i;
            return OUTLINE[i] + (OUTLINE[i + 1] - OUTLINE[i]) * f;
        }

        static float ComputeOutline(float y)
        {
            const float top = 155f, bottom = -122f;
            var topCap = y <= 20f ? 1f : MathF.Sqrt(MathF.Max(0f, 1f - Sq((y - 20f) / (top - 20f))));
            var bottomCap = y >= -75f ? 1f : MathF.Sqrt(MathF.Max(0f, 1f - Sq((-75f - y) / (-75f - bottom))));
            var jaw = 1f - 0.30f * Noise.SmoothStep(0f, -100f, y);
            return 0.935f * 80f * MathF.Pow(topCap, 0.9f) * bottomCap * jaw;
        }

        static float Sq(float v) => v * v;

        /// <summary>The outline of the face the mesh covers, pulled in by <paramref name="inset"/>.</summary>
        public static Shape FaceOval(float inset = 0f) => new FaceOvalShape(inset);

        sealed class FaceOvalShape : Shape
        {
            static readonly float TOP = PaintCanvas.FACE_HEIGHT_MM * 0.5f;
            readonly float _inset;

            public FaceOvalShape(float inset) : base(new Vector2(-80f, -TOP), new Vector2(80f, TOP)) => _inset = inset;

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public override float Distance(Vector2 p)
            {
                var across = MathF.Abs(p.X) - OutlineHalfWidth(p.Y);
                var along = MathF.Max(p.Y - TOP, -TOP - p.Y);
                return MathF.Max(across, along) + _inset;
            }
        }

        /// <summary>Clears the eyes and the mouth; every paint ends with this.</summary>
        public static void ClearFeatures(PaintCanvas canvas)
        {
            canvas.Erase(EyeOpening(-1), 2.5f);
            canvas.Erase(EyeOpening(1), 2.5f);
            canvas.Erase(MouthOpening(), 2.5f);
        }
    }
}
