using System;
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Render;

namespace Desktop.Render
{
    /// <summary>
    /// The GPU-ready form of an engine mesh: flat position, normal and UV arrays and 16-bit
    /// indices. Whatever the mesh holds, the result is drawable: missing normals are computed
    /// from the triangles, missing UVs are zero, triangles with an index out of range are
    /// dropped, and a mesh with more vertices than 16-bit indices can address is unrolled into
    /// plain triangles. <see cref="Layout"/> and the Write methods fill buffers the caller owns
    /// (the GPU mesh's own memory), so an update of a mesh allocates nothing; <see cref="From"/>
    /// makes arrays of its own.
    /// </summary>
    internal sealed class MeshData
    {
        public const int MAX_INDEXED_VERTICES = ushort.MaxValue + 1;

        public int VertexCount { get; private set; }
        public int TriangleCount { get; private set; }
        public float[] Positions { get; private set; } = Array.Empty<float>();
        public float[] Normals { get; private set; } = Array.Empty<float>();
        public float[] TexCoords { get; private set; } = Array.Empty<float>();

        /// <summary>Three per triangle; null when the mesh was unrolled.</summary>
        public ushort[]? Indices { get; private set; }

        public bool IsEmpty => VertexCount == 0 || TriangleCount == 0;

        /// <summary>What a mesh needs on the GPU: its drawable triangles and how many vertices they take.</summary>
        public readonly struct Shape
        {
            public Shape(int[] triangles, int sourceVertices)
            {
                Triangles = triangles;
                SourceVertices = sourceVertices;
            }

            /// <summary>The valid triangles (the mesh's own array when all are).</summary>
            public int[] Triangles { get; }
            public int SourceVertices { get; }
            public bool Unrolled => SourceVertices > MAX_INDEXED_VERTICES;
            public int VertexCount => Unrolled ? Triangles.Length : SourceVertices;
            public int TriangleCount => Triangles.Length / 3;
            public bool IsEmpty => SourceVertices == 0 || Triangles.Length == 0;
        }

        public static Shape Layout(Mesh mesh)
        {
            var n = mesh.Vertices?.Length ?? 0;
            return new Shape(ValidTriangles(mesh.Triangles ?? Array.Empty<int>(), n), n);
        }

        public static MeshData From(Mesh mesh)
        {
            var shape = Layout(mesh);
            var data = new MeshData();
            if (shape.IsEmpty)
            {
                data.Positions = data.Normals = data.TexCoords = Array.Empty<float>();
                data.Indices = Array.Empty<ushort>();
                return data;
            }
            data.VertexCount = shape.VertexCount;
            data.TriangleCount = shape.TriangleCount;
            data.Positions = new float[shape.VertexCount * 3];
            data.Normals = new float[shape.VertexCount * 3];
            data.TexCoords = new float[shape.VertexCount * 2];
            WriteAttributes(mesh, shape, data.Positions, data.Normals, data.TexCoords);
            if (!shape.Unrolled)
            {
                data.Indices = new ushort[shape.Triangles.Length];
                WriteIndices(shape, data.Indices);
            }
            return data;
        }

        /// <summary>Positions, normals and UVs of a non-empty <paramref name="shape"/>, 3, 3 and 2 floats per vertex.</summary>
        public static void WriteAttributes(Mesh mesh, in Shape shape, Span<float> positions, Span<float> normals, Span<float> texCoords)
        {
            var vertices = mesh.Vertices;
            var n = shape.SourceVertices;
            var uv = mesh.UV != null && mesh.UV.Length == n ? mesh.UV : null;
            var given = mesh.Normals != null && mesh.Normals.Length == n ? mesh.Normals : null;
            var p = MemoryMarshal.Cast<float, Vector3>(positions);
            var nm = MemoryMarshal.Cast<float, Vector3>(normals);
            var t = MemoryMarshal.Cast<float, Vector2>(texCoords);
            if (!shape.Unrolled)
            {
                vertices.AsSpan().CopyTo(p);
                if (given != null) given.AsSpan().CopyTo(nm);
                else ComputeNormals(vertices, shape.Triangles, nm);
                if (uv != null) uv.AsSpan().CopyTo(t);
                else t.Clear();
                return;
            }
            var order = shape.Triangles;
            var perVertex = given ?? ComputeNormals(vertices, order);
            for (var i = 0; i < order.Length; i++)
            {
                p[i] = vertices[order[i]];
                nm[i] = perVertex[order[i]];
                t[i] = uv != null ? uv[order[i]] : Vector2.Zero;
            }
        }

        /// <summary>The 16-bit indices of a shape that is not unrolled, three per triangle.</summary>
        public static void WriteIndices(in Shape shape, Span<ushort> indices)
        {
            var triangles = shape.Triangles;
            for (var i = 0; i < triangles.Length; i++) indices[i] = (ushort)triangles[i];
        }

        /// <summary>True when <paramref name="indices"/> holds exactly the shape's triangles.</summary>
        public static bool SameIndices(ushort[]? indices, in Shape shape)
        {
            if (shape.Unrolled) return indices == null;
            var triangles = shape.Triangles;
            if (indices == null || indices.Length != triangles.Length) return false;
            for (var i = 0; i < triangles.Length; i++)
                if (indices[i] != triangles[i]) return false;
            return true;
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

        internal static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
        {
            var normals = new Vector3[vertices.Length];
            ComputeNormals(vertices, triangles, normals);
            return normals;
        }

        /// <summary>Area-weighted vertex normals into <paramref name="normals"/>; a vertex on no triangle gets +Z.</summary>
        internal static void ComputeNormals(Vector3[] vertices, int[] triangles, Span<Vector3> normals)
        {
            normals = normals.Slice(0, vertices.Length);
            normals.Clear();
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
        }
    }
}
