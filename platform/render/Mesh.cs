using System;
using System.Numerics;

namespace Platform.Render
{
    /// <summary>Triangles with per-vertex normals and texture coordinates.</summary>
    public sealed class Mesh
    {
        Vector3[] _vertices = Array.Empty<Vector3>();

        public string Name { get; set; } = "mesh";

        public Vector3[] Vertices
        {
            get => _vertices;
            set
            {
                _vertices = value ?? Array.Empty<Vector3>();
                Version++;
            }
        }

        public int[] Triangles { get; set; } = Array.Empty<int>();
        public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
        public Vector2[] UV { get; set; } = Array.Empty<Vector2>();

        /// <summary>Axis-aligned bounds of the vertices, after <see cref="RecalculateBounds"/>.</summary>
        public Bounds Bounds { get; private set; }

        /// <summary>Changes whenever the geometry is replaced (the window re-uploads it).</summary>
        public int Version { get; private set; }

        public void MarkChanged() => Version++;

        public void Clear()
        {
            _vertices = Array.Empty<Vector3>();
            Triangles = Array.Empty<int>();
            Normals = Array.Empty<Vector3>();
            UV = Array.Empty<Vector2>();
            Bounds = default;
            Version++;
        }

        public void RecalculateBounds()
        {
            if (_vertices.Length == 0)
            {
                Bounds = default;
                return;
            }
            var min = _vertices[0];
            var max = _vertices[0];
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            Bounds = new Bounds((min + max) * 0.5f, max - min);
        }

        /// <summary>Area-weighted vertex normals from the triangles.</summary>
        public void RecalculateNormals()
        {
            var normals = new Vector3[_vertices.Length];
            var t = Triangles;
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                var a = _vertices[t[i]];
                var b = _vertices[t[i + 1]];
                var c = _vertices[t[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                normals[t[i]] += n;
                normals[t[i + 1]] += n;
                normals[t[i + 2]] += n;
            }
            for (var i = 0; i < normals.Length; i++)
                normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitZ;
            Normals = normals;
            Version++;
        }
    }

    public readonly struct Bounds
    {
        public Bounds(Vector3 center, Vector3 size)
        {
            Center = center;
            Size = size;
        }

        public Vector3 Center { get; }
        public Vector3 Size { get; }
        public Vector3 Extents => Size * 0.5f;
        public Vector3 Min => Center - Extents;
        public Vector3 Max => Center + Extents;
    }
}
