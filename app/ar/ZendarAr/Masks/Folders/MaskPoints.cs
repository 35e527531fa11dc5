using System;
using System.Collections.Generic;
using Platform.AR;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// The points of the face a mask part can be anchored to: the canonical face's named vertices
    /// (a part there follows the vertex as the face moves, opens its mouth or blinks), and "head",
    /// the face's own origin (the part moves with the head as a whole).
    /// </summary>
    public static class MaskPoints
    {
        public const string HEAD = "head";

        static readonly (string Name, int Vertex)[] NAMED =
        {
            ("noseTip", CanonicalFace.NOSE_TIP),
            ("noseBridge", CanonicalFace.NOSE_BRIDGE),
            ("foreheadTop", CanonicalFace.FOREHEAD_TOP),
            ("chin", CanonicalFace.CHIN),
            ("leftTemple", CanonicalFace.LEFT_TEMPLE),
            ("rightTemple", CanonicalFace.RIGHT_TEMPLE),
            ("leftEyeOuter", CanonicalFace.LEFT_EYE_OUTER),
            ("leftEyeInner", CanonicalFace.LEFT_EYE_INNER),
            ("rightEyeOuter", CanonicalFace.RIGHT_EYE_OUTER),
            ("rightEyeInner", CanonicalFace.RIGHT_EYE_INNER),
            ("upperLip", CanonicalFace.UPPER_LIP),
            ("lowerLip", CanonicalFace.LOWER_LIP),
            ("leftMouthCorner", CanonicalFace.LEFT_MOUTH_CORNER),
            ("rightMouthCorner", CanonicalFace.RIGHT_MOUTH_CORNER),
            ("leftCheek", CanonicalFace.LEFT_CHEEK),
            ("rightCheek", CanonicalFace.RIGHT_CHEEK),
        };

        /// <summary>Every name a manifest may use, "head" first.</summary>
        public static IEnumerable<string> Names
        {
            get
            {
                yield return HEAD;
                foreach (var (name, _) in NAMED) yield return name;
            }
        }

        /// <summary>The vertex of a point name; -1 for "head". False for a name that is no point.</summary>
        public static bool TryVertex(string name, out int vertex)
        {
            vertex = -1;
            if (string.Equals(name, HEAD, StringComparison.Ordinal)) return true;
            foreach (var (n, v) in NAMED)
                if (string.Equals(n, name, StringComparison.Ordinal))
                {
                    vertex = v;
                    return true;
                }
            return false;
        }

        /// <summary>The name of a vertex that has one, else null.</summary>
        public static string NameOf(int vertex)
        {
            if (vertex < 0) return HEAD;
            foreach (var (n, v) in NAMED)
                if (v == vertex) return n;
            return null;
        }
    }
}
