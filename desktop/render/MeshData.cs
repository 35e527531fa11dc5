using System;
using System.Numerics;
using Platform.Render;

namespace Desktop.Render
{
    /// <summary>
    /// The GPU-ready copy of an engine mesh: flat position, normal and UV arrays and 16-bit
    /// indices. Whatever the mesh holds, the result is drawable: missing normals are computed
    /// from the triangles, missing UVs are zero, triangles with an index out of range are
    /// dropped, and a mesh with more vertices than 16-bit indices can address is unrolled into
    /// plain triangles.
    /// </summary>
    internal sealed class MeshData
    {
        public const int MAX_INDEXED_VERTICES = ushort.MaxValue + 1;

        public int VertexCount { get; private set; }
        public int TriangleCount { get; private set; }
        public float[] Positions { get; private set; }
        public float[] Normals { get; private set; }
        public float[] TexCoords { get; private set; }

        /// <summary>Three per triangle; null when the mesh was unrolled.</summary>
        public ushort[] Indices { get; private set; }

        public bool IsEmpty => VertexCount == 0 || TriangleCount == 0;

        public static MeshData From(Mesh mesh)
        {
            var vertices = mesh.Vertices ?? Array.Empty<Vector3>();
            var n = vertices.Length;
            var triangles = ValidTriangles(mesh.Triangles ?? Array.Empty<int>(), n);
            var normals = mesh.Normals != null && mesh.Normals.Length == n ? mesh.Normals : ComputeNormals(vertices, triangles);
            var uv = mesh.UV != null && mesh.UV.Length == n ? mesh.UV : null;

            var data = new MeshData();
            if (n == 0 || triangles.Length == 0)
            {
                data.Positions = data.Normals = data.TexCoords = Array.Empty<float>();
                data.Indices = Array.Empty<ushort>();
                return data;
            }
            if (n <= MAX_INDEXED_VERTICES)
            {
                data.VertexCount = n;
                data.TriangleCount = triangles.Length / 3;
                data.Positions = Flatten(vertices, null);
                data.Normals = Flatten(normals, null);
                data.TexCoords = Flatten(uv, null, n);
                data.Indices = new ushort[triangles.Length];
                for (var i = 0; i < triangles.Length; i++) data.Indices[i] = (ushort)triangles[i];
            }
            else
            {
                data.VertexCount = triangles.Length;
                data.TriangleCount = triangles.Length / 3;
                data.Positions = Flatten(vertices, triangles);
                data.Normals = Flatten(normals, triangles);
                data.TexCoords = Flatten(uv, triangles, n);
                data.Indices = null;
            }
            return data;
        }

        /// <summary>The triangle list without incomplete or out-of-range triangles.</summary>
        internal static int[] ValidTriangles(int[] triangles, int vertexCount)
        {
            var whole = triangles.Length - triangles.Length % 3;
            var valid = 0;
            for (var i = 0; i < whole; i += 3)
                if (InRange(triangles, i, vertexCount)) valid++;
            if (valid * 3 == triangles.Length) return triangles;
            var result = new int[valid * 3];
            var at = 0;
            for (var i = 0; i < whole; i += 3)
            {
                if (!InRange(triangles, i, vertexCount)) continue;
                result[at++] = triangles[i];
                result[at++] = triangles[i + 1];
                result[at++] = triangles[i + 2];
            }
            return result;
        }

        static bool InRange(int[] t, int i, int n) =>
            (uint)t[i] < (uint)n && (uint)t[i + 1] < (uint)n && (uint)t[i + 2] < (uint)n;

        /// <summary>Area-weighted vertex normals; a vertex on no triangle gets +Z.</summary>
        internal static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
        {
            var normals = new Vector3[vertices.Length];
            for (var i = 0; i + 2 < triangles.Length; i += 3)
            {
                var a = vertices[triangles[i]];
                var b = vertices[triangles[i + 1]];
                var c = vertices[triangles[i + 2]];
                var face = Vector3.Cross(b - a, c - a);
                normals[triangles[i]] += face;
                normals[triangles[i + 1]] += face;
                normals[triangles[i + 2]] += face;
            }
            for (var i = 0; i < normals.Length; i++)
                normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitZ;
            return normals;
        }

        static float[] Flatten(Vector3[] v, int[] order)
        {
            var count = order?.Length ?? v.Length;
            var a = new float[count * 3];
            for (var i = 0; i < count; i++)
            {
                var p = v[order == null ? i : order[i]];
                a[i * 3] = p.X;
                a[i * 3 + 1] = p.Y;
                a[i * 3 + 2] = p.Z;
            }
            return a;
        }

        static float[] Flatten(Vector2[] v, int[] order, int vertexCount)
        {
            var count = order?.Length ?? vertexCount;
            var a = new float[count * 2];
            if (v == null) return a;
            for (var i = 0; i < count; i++)
            {
                var p = v[order == null ? i : order[i]];
                a[i * 2] = p.X;
                a[i * 2 + 1] = p.Y;
            }
            return a;
        }
    }
}
