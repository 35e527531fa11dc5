using System.Collections.Generic;
using System.Numerics;
using Platform.Render;

namespace ZendarAr
{
    /// <summary>
    /// The face meshes of faces that went away, with the arrays they were built in, for the next
    /// faces to take: a face that comes back then builds its mesh without allocating, and the
    /// window keeps the mesh's GPU copy. Main thread; a few at most.
    /// </summary>
    internal static class FaceMeshSpares
    {
        public const int LIMIT = 8;

        internal sealed class Spare
        {
            public Mesh Mesh;
            public Vector3[] Vertices;
            public int[] Indices;
            public Vector3[] Normals;
            public Vector2[] UVs;
        }

        static readonly Stack<Spare> SPARES = new Stack<Spare>();

        public static int Count => SPARES.Count;

        /// <summary>A spare, or null when there is none.</summary>
        public static Spare Take() => SPARES.Count > 0 ? SPARES.Pop() : null;

        /// <summary>Lets every spare go (a new run starts with none).</summary>
        public static void Clear() => SPARES.Clear();

        /// <summary>Keeps <paramref name="spare"/> (its mesh emptied) unless enough are kept.</summary>
        public static void Give(Spare spare)
        {
            spare.Mesh?.Clear();
            if (SPARES.Count < LIMIT) SPARES.Push(spare);
        }
    }
}
