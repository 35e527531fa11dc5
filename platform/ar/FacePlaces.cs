using System.Numerics;

namespace Platform.AR
{
    /// <summary>Where the features of the canonical face are, in face space (metres, see <see cref="FaceSpace"/>).</summary>
    internal static class FacePlaces
    {
        public static readonly Vector2 LEFT_EYE = new Vector2(-0.0272f, 0.023f);
        public static readonly Vector2 RIGHT_EYE = new Vector2(0.0272f, 0.023f);
        /// <summary>Half the size of an eye's opening.</summary>
        public static readonly Vector2 EYE_HALF = new Vector2(0.0104f, 0.00575f);
        public static readonly Vector2 NOSE_TIP = new Vector2(0f, -0.0184f);
        public static readonly Vector2 MOUTH = new Vector2(0f, -0.0598f);
        /// <summary>Half the size of the mouth's opening.</summary>
        public static readonly Vector2 MOUTH_HALF = new Vector2(0.0208f, 0.00575f);
        public static readonly Vector2 CHIN = new Vector2(0f, -0.1104f);
        public static readonly Vector2 FOREHEAD = new Vector2(0f, 0.092f);
        public static readonly Vector2 LEFT_CHEEK = new Vector2(-0.0448f, -0.0276f);
        public static readonly Vector2 RIGHT_CHEEK = new Vector2(0.0448f, -0.0276f);
    }
}
