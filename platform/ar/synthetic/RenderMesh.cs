using System;
using System.Numerics;

namespace Platform.AR.Synthetic
{
    /// <summary>Which of a person's frames a mesh's points live in.</summary>
    internal enum MeshFrame
    {
        Head,
        Torso,
        /// <summary>Each point blended between the head and the torso (the neck).</summary>
        Blend,
    }

    /// <summary>
    /// A coloured triangle mesh of the synthetic person, in person space (the face space of the
    /// neutral head), with its per-frame scratch so that drawing allocates nothing.
    /// </summary>
    internal sealed class RenderMesh
    {
        public RenderMesh(string name, Vector3[] positions, int[] indices, Vector3[] albedo, Vector3[] normals = null)
        {
            Name = name;
            Positions = positions;
            Indices = indices;
            Albedo = albedo;
            Normals = normals ?? ComputeNormals(positions, indices);
            Screen = new ScreenVertex[positions.Length];
            Moved = new Vector3[positions.Length];
        }

        public string Name { get; }
        public Vector3[] Positions { get; }
        public int[] Indices { get; }
        public Vector3[] Normals { get; }
        public Vector3[] Albedo { get; }
        public MeshFrame Frame { get; set; } = MeshFrame.Head;
        public bool Cull { get; set; } = true;

        /// <summary>For <see cref="MeshFrame.Blend"/>: 0 follows the head, 1 the torso.</summary>
        public float[] Blend { get; set; }

        /// <summary>When set, the points follow the face's expression (see <see cref="FaceDeformer"/>).</summary>
        public FaceDeformer.Weights[] Deform { get; set; }

        public ScreenVertex[] Screen { get; }

        /// <summary>Scratch: the points after the expression.</summary>
        public Vector3[] Moved { get; }

        public int VertexCount => Positions.Length;

        static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
        {
            var n = new Vector3[positions.Length];
            FaceNormals.Compute(positions, indices, n);
            return n;
        }

        /// <summary>Turns every triangle around.</summary>
        public static int[] Flip(int[] indices)
        {
            var f = (int[])indices.Clone();
            for (var i = 0; i + 2 < f.Length; i += 3) (f[i + 1], f[i + 2]) = (f[i + 2], f[i + 1]);
            return f;
        }

        /// <summary>
        /// Winds the triangles so that their normals point the way <paramref name="outward"/> says
        /// for most of the surface (grids come out either way round depending on their parameters).
        /// </summary>
        public static int[] Orient(Vector3[] positions, int[] indices, Func<Vector3, Vector3> outward)
        {
            var score = 0.0;
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = positions[indices[i]];
                var b = positions[indices[i + 1]];
                var c = positions[indices[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                score += Vector3.Dot(n, outward((a + b + c) / 3f));
            }
            return score >= 0 ? indices : Flip(indices);
        }
    }
}
