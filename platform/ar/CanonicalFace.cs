using System;
using System.Numerics;

namespace Platform.AR
{
    /// <summary>
    /// The one face mesh topology every tracker reports: the front and sides of the face from the
    /// forehead to the chin and ear to ear, open at the eyes and the mouth, triangles wound
    /// counter-clockwise when seen from +Z. Face space and UVs as in <see cref="CanonicalFaceLayout"/>;
    /// "left" places lie at negative x, on the left of the picture when the face looks into the camera.
    /// The arrays are shared: read them, do not change them.
    /// </summary>
    public static class CanonicalFace
    {
        static readonly CanonicalFaceBuilder.Result BUILT = CanonicalFaceBuilder.Build();
        static readonly FaceDeformer.Weights[] WEIGHTS = MakeWeights(BUILT.Vertices);

        /// <summary>Neutral shape, metres.</summary>
        public static readonly Vector3[] Vertices = BUILT.Vertices;

        /// <summary>Three per triangle.</summary>
        public static readonly int[] Indices = BUILT.Indices;

        /// <summary><see cref="CanonicalFaceLayout.UvOf"/> of the neutral vertices.</summary>
        public static readonly Vector2[] UVs = BUILT.UVs;

        public static int VertexCount => Vertices.Length;
        public static int TriangleCount => Indices.Length / 3;

        public static readonly int NOSE_TIP = BUILT.Named["NOSE_TIP"];
        public static readonly int NOSE_BRIDGE = BUILT.Named["NOSE_BRIDGE"];
        public static readonly int FOREHEAD_TOP = BUILT.Named["FOREHEAD_TOP"];
        public static readonly int CHIN = BUILT.Named["CHIN"];
        public static readonly int LEFT_TEMPLE = BUILT.Named["LEFT_TEMPLE"];
        public static readonly int RIGHT_TEMPLE = BUILT.Named["RIGHT_TEMPLE"];
        public static readonly int LEFT_EYE_OUTER = BUILT.Named["LEFT_EYE_OUTER"];
        public static readonly int LEFT_EYE_INNER = BUILT.Named["LEFT_EYE_INNER"];
        public static readonly int RIGHT_EYE_OUTER = BUILT.Named["RIGHT_EYE_OUTER"];
        public static readonly int RIGHT_EYE_INNER = BUILT.Named["RIGHT_EYE_INNER"];
        public static readonly int UPPER_LIP = BUILT.Named["UPPER_LIP"];
        public static readonly int LOWER_LIP = BUILT.Named["LOWER_LIP"];
        public static readonly int LEFT_MOUTH_CORNER = BUILT.Named["LEFT_MOUTH_CORNER"];
        public static readonly int RIGHT_MOUTH_CORNER = BUILT.Named["RIGHT_MOUTH_CORNER"];
        public static readonly int LEFT_CHEEK = BUILT.Named["LEFT_CHEEK"];
        public static readonly int RIGHT_CHEEK = BUILT.Named["RIGHT_CHEEK"];

        /// <summary>The rim vertices of the openings, counter-clockwise from the +X side.</summary>
        internal static int[] LeftEyeRim => BUILT.LeftEyeRim;
        internal static int[] RightEyeRim => BUILT.RightEyeRim;
        internal static int[] MouthRim => BUILT.MouthRim;

        /// <summary>The shape for an expression, in a new array.</summary>
        public static Vector3[] Deform(FaceExpression expression)
        {
            var into = new Vector3[Vertices.Length];
            Deform(expression, into);
            return into;
        }

        /// <summary>The shape for an expression, written into <paramref name="into"/> (at least <see cref="VertexCount"/> long).</summary>
        public static void Deform(FaceExpression expression, Vector3[] into)
        {
            if (into == null) throw new ArgumentNullException(nameof(into));
            FaceDeformer.Apply(Vertices, WEIGHTS, expression, into);
        }

        static FaceDeformer.Weights[] MakeWeights(Vector3[] vertices)
        {
            var w = new FaceDeformer.Weights[vertices.Length];
            for (var i = 0; i < vertices.Length; i++) w[i] = FaceDeformer.WeightsAt(vertices[i]);
            return w;
        }
    }
}
