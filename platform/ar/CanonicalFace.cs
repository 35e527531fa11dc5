using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.AR
{
    /// <summary>
    /// The one face mesh topology every tracker reports: the face from the top of the forehead to
    /// the neck, round the sides to the front of the ears and under the chin, open at the eyes and
    /// the mouth, triangles wound counter-clockwise when seen from outside the head. Face space as
    /// in <see cref="FaceSpace"/>, UVs as in <see cref="CanonicalFaceLayout"/>; "left" places lie at
    /// negative x, on the left of the picture when the face looks into the camera.
    /// The arrays are shared: read them, do not change them.
    /// </summary>
    public static class CanonicalFace
    {
        static readonly CanonicalFaceBuilder.Result BUILT = Checked(CanonicalFaceBuilder.Build());
        static readonly FaceDeformer.Weights[] WEIGHTS = MakeWeights(BUILT.Vertices);

        /// <summary>Neutral shape, metres.</summary>
        public static readonly Vector3[] Vertices = BUILT.Vertices;

        /// <summary>Three per triangle.</summary>
        public static readonly int[] Indices = BUILT.Indices;

        /// <summary>Where the vertices lie in the texture layout (<see cref="CanonicalFaceLayout"/>).</summary>
        public static readonly Vector2[] UVs = BUILT.UVs;

        public static int VertexCount => Vertices.Length;
        public static int TriangleCount => Indices.Length / 3;

        /// <summary>
        /// Builds the face now, on the calling thread, unless it is built already; otherwise its first use
        /// builds it (some 100 ms). A start calls this on a worker so that no one who needs the face waits long.
        /// </summary>
        public static void Build() => RuntimeHelpers.RunClassConstructor(typeof(CanonicalFace).TypeHandle);

        // Vertex numbers are part of the contract (scenes pin decorations to them): the builder
        // must keep producing these.
        public const int NOSE_TIP = 106;
        public const int NOSE_BRIDGE = 107;
        public const int FOREHEAD_TOP = 108;
        public const int CHIN = 109;
        public const int LEFT_TEMPLE = 112;
        public const int RIGHT_TEMPLE = 113;
        public const int LEFT_EYE_OUTER = 8;
        public const int LEFT_EYE_INNER = 0;
        public const int RIGHT_EYE_OUTER = 32;
        public const int RIGHT_EYE_INNER = 40;
        public const int UPPER_LIP = 104;
        public const int LOWER_LIP = 105;
        public const int LEFT_MOUTH_CORNER = 74;
        public const int RIGHT_MOUTH_CORNER = 64;
        public const int LEFT_CHEEK = 110;
        public const int RIGHT_CHEEK = 111;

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
            ArgumentNullException.ThrowIfNull(into);
            FaceDeformer.Apply(Vertices, WEIGHTS, expression, into);
        }

        static CanonicalFaceBuilder.Result Checked(CanonicalFaceBuilder.Result built)
        {
            foreach (var kv in built.Named)
            {
                var field = typeof(CanonicalFace).GetField(kv.Key);
                if (field == null || (int)field.GetRawConstantValue() != kv.Value)
                    throw new InvalidOperationException("The canonical face changed: " + kv.Key + " is now vertex " + kv.Value + ".");
            }
            return built;
        }

        static FaceDeformer.Weights[] MakeWeights(Vector3[] vertices)
        {
            var w = new FaceDeformer.Weights[vertices.Length];
            for (var i = 0; i < vertices.Length; i++) w[i] = FaceDeformer.WeightsAt(vertices[i]);
            return w;
        }
    }
}
