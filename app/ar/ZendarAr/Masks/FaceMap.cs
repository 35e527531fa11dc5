using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.AR;

namespace ZendarAr.Masks
{
    /// <summary>
    /// The places of the face in layout millimetres (see <see cref="PaintCanvas"/>), taken from the
    /// shared texture layout, the face's extent there, and the regions every paint leaves clear.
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

        /// <summary>Half the size of an eye's opening and of the mouth's, in millimetres.</summary>
        public static readonly Vector2 EYE_HALF = CanonicalFaceLayout.EYE_SIZE * new Vector2(PaintCanvas.FACE_WIDTH_MM, PaintCanvas.FACE_HEIGHT_MM) * 0.5f;
        public static readonly Vector2 MOUTH_HALF = CanonicalFaceLayout.MOUTH_SIZE * new Vector2(PaintCanvas.FACE_WIDTH_MM, PaintCanvas.FACE_HEIGHT_MM) * 0.5f;

        /// <summary>
        /// What every paint leaves clear round an eye: the face mesh's opening, which is the eye, and a
        /// hair more, so that no bare ring shows round it. The paint follows the lids as they move, for
        /// it lies on the mesh.
        /// </summary>
        public static readonly Vector2 EYE_OPENING = EYE_HALF + new Vector2(EYE_MARGIN);

        const float EYE_MARGIN = 0.5f;
        const float LIP_MARGIN = 0.3f;
        // Paint comes back this close outside the openings: a clean edge, no soft ring.
        const float CLEAR_FEATHER = 0.8f;

        // The lips' outline (their outer edge), in millimetres.
        static readonly Vector2[] LIPS = LipOutline();

        /// <summary>-1 for the eye on the left of the picture, +1 for the right.</summary>
        public static Vector2 Eye(int side) => side < 0 ? LEFT_EYE : RIGHT_EYE;

        public static Vector2 Cheek(int side) => side < 0 ? LEFT_CHEEK : RIGHT_CHEEK;

        /// <summary>The point mirrored to the given side: <paramref name="p"/> is given for the right side (x ≥ 0).</summary>
        public static Vector2 Side(Vector2 p, int side) => new Vector2(p.X * side, p.Y);

        public static Shape EyeOpening(int side) => Shape.Ellipse(Eye(side), EYE_OPENING.X, EYE_OPENING.Y);

        /// <summary>The lips, to their outer edge: the mouth as a paint leaves it clear.</summary>
        public static Shape MouthOpening() => Shape.Polygon(LIPS).Offset(LIP_MARGIN);

        static Vector2[] LipOutline()
        {
            var curve = CanonicalLandmarks.OuterLips();
            for (var i = 0; i < curve.Length; i++) curve[i] = PaintCanvas.FromLaid(CanonicalFaceLayout.Lay(curve[i]));
            return curve;
        }

        static readonly float BOTTOM_OF_TEXTURE = PaintCanvas.FromUv(Vector2.Zero).Y;
        static readonly float TOP = CanonicalFaceLayout.Top * PaintCanvas.MM;

        // Per millimetre of height from the bottom of the texture, the half-widths of the front of the
        // face and of the whole face; per millimetre from the middle, where the face ends at the bottom.
        static readonly float[] FRONT = Sample(PaintCanvas.FACE_HEIGHT_MM, BOTTOM_OF_TEXTURE, CanonicalFaceLayout.FrontHalfWidth);
        static readonly float[] EDGE = Sample(PaintCanvas.FACE_HEIGHT_MM, BOTTOM_OF_TEXTURE, CanonicalFaceLayout.EdgeHalfWidth);
        static readonly float[] BOTTOM = Sample(PaintCanvas.FACE_WIDTH_MM * 0.5f, 0f, CanonicalFaceLayout.BottomAt);

        static float[] Sample(float spanMm, float fromMm, Func<float, float> metres)
        {
            var samples = new float[(int)MathF.Ceiling(spanMm) + 2];
            for (var i = 0; i < samples.Length; i++) samples[i] = metres((fromMm + i) / PaintCanvas.MM) * PaintCanvas.MM;
            return samples;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static float Lookup(float[] table, float at)
        {
            if (at <= 0) return table[0];
            var i = (int)at;
            if (i >= table.Length - 1) return table[table.Length - 1];
            return table[i] + (table[i + 1] - table[i]) * (at - i);
        }

        /// <summary>
        /// Half the width of the front of the face at height <paramref name="y"/> (millimetres): where
        /// it has turned away to the side, widest at the cheekbones, narrower at the forehead and the jaw.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float FrontHalfWidth(float y) => Lookup(FRONT, y - BOTTOM_OF_TEXTURE);

        /// <summary>Half the width of the whole face at height <paramref name="y"/>: round the sides to the ears, the front alone at the forehead.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float EdgeHalfWidth(float y) => Lookup(EDGE, y - BOTTOM_OF_TEXTURE);

        /// <summary>Where the face ends at the bottom, under the chin, at <paramref name="x"/> (millimetres).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float BottomAt(float x) => Lookup(BOTTOM, MathF.Abs(x));

        /// <summary>Whether the face mesh reaches the point <paramref name="p"/> (millimetres).</summary>
        public static bool Covers(Vector2 p) =>
            MathF.Abs(p.X) <= EdgeHalfWidth(p.Y) && p.Y <= TOP && p.Y >= BottomAt(p.X);

        /// <summary>The whole face the mesh covers, the sides and the underside of the chin with it, pulled in by <paramref name="inset"/>.</summary>
        public static Shape FaceOval(float inset = 0f) => new FaceOvalShape(inset);

        sealed class FaceOvalShape : Shape
        {
            readonly float _inset;

            public FaceOvalShape(float inset) : base(new Vector2(-PaintCanvas.FACE_WIDTH_MM * 0.5f, BOTTOM_OF_TEXTURE), new Vector2(PaintCanvas.FACE_WIDTH_MM * 0.5f, TOP)) => _inset = inset;

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public override float Distance(Vector2 p)
            {
                var across = MathF.Abs(p.X) - EdgeHalfWidth(p.Y);
                var along = MathF.Max(p.Y - TOP, BottomAt(p.X) - p.Y);
                return MathF.Max(across, along) + _inset;
            }
        }

        /// <summary>Clears the eyes and the mouth; every paint ends with this.</summary>
        public static void ClearFeatures(PaintCanvas canvas)
        {
            canvas.Erase(EyeOpening(-1), CLEAR_FEATHER);
            canvas.Erase(EyeOpening(1), CLEAR_FEATHER);
            canvas.Erase(MouthOpening(), CLEAR_FEATHER);
        }
    }
}
