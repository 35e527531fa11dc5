using System;
using System.Numerics;

namespace Platform.AR
{
    /// <summary>Area-weighted vertex normals into a buffer the caller keeps.</summary>
    public static class FaceNormals
    {
        public static void Compute(Vector3[] vertices, int[] indices, Vector3[] into)
        {
            if (into.Length < vertices.Length) throw new ArgumentException("The normal buffer is too short.", nameof(into));
            Array.Clear(into, 0, vertices.Length);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                into[a] += n;
                into[b] += n;
                into[c] += n;
            }
            for (var i = 0; i < vertices.Length; i++)
            {
                var l = into[i].Length();
                into[i] = l > 1e-12f ? into[i] / l : Vector3.UnitZ;
            }
        }
    }
}
