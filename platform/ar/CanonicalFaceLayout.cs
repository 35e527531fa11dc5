using System.Numerics;

namespace Platform.AR
{
    /// <summary>
    /// The texture layout every face mesh shares, so masks are painted once. Face space: origin
    /// at the centre of the head, +Y up, +Z out of the face (towards the camera when facing it),
    /// +X to the right of the face as seen in the picture; metres. UVs are the front projection
    /// of the face onto its XY plane: u = 0.5 + x / WIDTH, v = 0.5 + (y - CENTRE_Y) / HEIGHT,
    /// v = 0 at the chin, v = 1 at the top of the forehead. Feature places below are in that UV space.
    /// </summary>
    public static class CanonicalFaceLayout
    {
        public const float WIDTH = 0.16f;
        public const float HEIGHT = 0.23f;
        public const float CENTRE_Y = 0.0f;

        public static readonly Vector2 LEFT_EYE = new Vector2(0.33f, 0.60f);
        public static readonly Vector2 RIGHT_EYE = new Vector2(0.67f, 0.60f);
        public static readonly Vector2 EYE_SIZE = new Vector2(0.13f, 0.05f);
        public static readonly Vector2 NOSE_TIP = new Vector2(0.50f, 0.42f);
        public static readonly Vector2 MOUTH = new Vector2(0.50f, 0.24f);
        public static readonly Vector2 MOUTH_SIZE = new Vector2(0.26f, 0.05f);
        public static readonly Vector2 CHIN = new Vector2(0.50f, 0.02f);
        public static readonly Vector2 FOREHEAD = new Vector2(0.50f, 0.90f);
        public static readonly Vector2 LEFT_CHEEK = new Vector2(0.22f, 0.38f);
        public static readonly Vector2 RIGHT_CHEEK = new Vector2(0.78f, 0.38f);

        public static Vector2 UvOf(Vector3 facePoint) =>
            new Vector2(0.5f + facePoint.X / WIDTH, 0.5f + (facePoint.Y - CENTRE_Y) / HEIGHT);
    }
}
