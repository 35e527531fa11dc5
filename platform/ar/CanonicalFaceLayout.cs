using System.Numerics;

namespace Platform.AR
{
    /// <summary>
    /// The texture layout every face mesh shares, so masks are painted once. The face is laid flat
    /// in a layout plane (metres; s to the right of the face as seen in the picture, t up): the
    /// middle of the face as seen from the front (s = x, t = y of face space, see <see cref="FaceSpace"/>),
    /// and round it the parts that turn away from the front — the sides of the face to the ears,
    /// the jaw and the underside of the chin — laid out at their own size, as if the skin were
    /// flattened. The texture covers the box of <see cref="WIDTH"/> by <see cref="HEIGHT"/> centred
    /// on (0, <see cref="CENTRE_Y"/>): u = 0.5 + s / WIDTH, v = 0.5 + (t - CENTRE_Y) / HEIGHT.
    /// Feature places below are in UV space; the eyes, the nose and the mouth lie where s = x and t = y.
    /// </summary>
    public static class CanonicalFaceLayout
    {
        public const float WIDTH = 0.23f;
        public const float HEIGHT = 0.28f;
        public const float CENTRE_Y = -0.02f;

        public static readonly Vector2 LEFT_EYE = UvOfFace(FacePlaces.LEFT_EYE);
        public static readonly Vector2 RIGHT_EYE = UvOfFace(FacePlaces.RIGHT_EYE);
        public static readonly Vector2 EYE_SIZE = SizeOf(FacePlaces.EYE_HALF);
        public static readonly Vector2 NOSE_TIP = UvOfFace(FacePlaces.NOSE_TIP);
        public static readonly Vector2 MOUTH = UvOfFace(FacePlaces.MOUTH);
        public static readonly Vector2 MOUTH_SIZE = SizeOf(FacePlaces.MOUTH_HALF);
        public static readonly Vector2 CHIN = UvOfFace(FacePlaces.CHIN);
        public static readonly Vector2 FOREHEAD = UvOfFace(FacePlaces.FOREHEAD);
        public static readonly Vector2 LEFT_CHEEK = UvOfFace(FacePlaces.LEFT_CHEEK);
        public static readonly Vector2 RIGHT_CHEEK = UvOfFace(FacePlaces.RIGHT_CHEEK);

        /// <summary>The top edge of the face (the top of the forehead) in the layout plane.</summary>
        public static float Top => FaceShape.Y_FACE_TOP;

        /// <summary>The texture coordinate of a point of the layout plane.</summary>
        public static Vector2 UvOf(Vector2 laid) =>
            new Vector2(0.5f + laid.X / WIDTH, 0.5f + (laid.Y - CENTRE_Y) / HEIGHT);

        /// <summary>The point of the layout plane at a texture coordinate.</summary>
        public static Vector2 LaidAt(Vector2 uv) =>
            new Vector2((uv.X - 0.5f) * WIDTH, (uv.Y - 0.5f) * HEIGHT + CENTRE_Y);

        /// <summary>Where the point of the face at (x, y) in face space lies in the layout plane.</summary>
        public static Vector2 Lay(Vector2 face) => FaceUnroll.Lay(face);

        /// <summary>Half the width of the front of the face at layout height t, where it has turned some 70° away.</summary>
        public static float FrontHalfWidth(float t) => FaceUnroll.FrontHalfWidth(t);

        /// <summary>Half the width of the whole face at layout height t: to the ears at the sides, the front alone at the forehead.</summary>
        public static float EdgeHalfWidth(float t) => FaceUnroll.EdgeHalfWidth(t);

        /// <summary>The layout height where the face ends at the bottom (above the neck, or at its side edge) at layout distance s from the middle.</summary>
        public static float BottomAt(float s) => FaceUnroll.BottomAt(s);

        static Vector2 UvOfFace(Vector2 face) => UvOf(FaceUnroll.Lay(face));

        static Vector2 SizeOf(Vector2 half) => new Vector2(2f * half.X / WIDTH, 2f * half.Y / HEIGHT);
    }
}
