using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>
    /// Collects vertices (position, normal, UV) and triangles for one mesh. Triangles are wound so
    /// that their geometric normal agrees with their vertex normals, whatever order a shape hands
    /// them in.
    /// </summary>
    public sealed class MeshBuilder
    {
        readonly List<Vector3> _positions = new List<Vector3>();
        readonly List<Vector3> _normals = new List<Vector3>();
        readonly List<Vector2> _uvs = new List<Vector2>();
        readonly List<int> _triangles = new List<int>();

        public int VertexCount => _positions.Count;
        public int TriangleCount => _triangles.Count / 3;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            if (a == b || b == c || a == c) return;
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            // A sliver whose corners coincide carries nothing.
            if (face.LengthSquared() < 1e-22f) return;
            var n = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// Joins a grid of vertices laid out row by row from <paramref name="start"/>:
        /// <paramref name="rows"/> rows of <paramref name="columns"/> vertices each.
        /// </summary>
        public void Grid(int start, int rows, int columns)
        {
            for (var r = 0; r + 1 < rows; r++)
                for (var c = 0; c + 1 < columns; c++)
                {
                    var a = start + r * columns + c;
                    var b = a + 1;
                    var d = a + columns;
                    Quad(a, b, d + 1, d);
                }
        }

        /// <summary>Moves the vertices from <paramref name="fromVertex"/> on by <paramref name="m"/> (normals by its inverse transpose).</summary>
        public void Transform(Matrix4x4 m, int fromVertex = 0)
        {
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = fromVertex; i < _positions.Count; i++)
            {
                _positions[i] = Vector3.Transform(_positions[i], m);
                var n = Vector3.TransformNormal(_normals[i], normalMatrix);
                _normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
        }

        /// <summary>Replaces the normals from <paramref name="fromVertex"/> on with area-weighted ones from the triangles that use them.</summary>
        public void SmoothNormals(int fromVertex = 0)
        {
            var sums = new Vector3[_positions.Count - fromVertex];
            for (var i = 0; i + 2 < _triangles.Count; i += 3)
            {
                int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
                if (a < fromVertex || b < fromVertex || c < fromVertex) continue;
                var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
                sums[a - fromVertex] += n;
                sums[b - fromVertex] += n;
                sums[c - fromVertex] += n;
            }
            for (var i = 0; i < sums.Length; i++)
                if (sums[i].LengthSquared() > 1e-24f) _normals[fromVertex + i] = Vector3.Normalize(sums[i]);
        }

        /// <summary>A mesh made by <paramref name="build"/>.</summary>
        public static Mesh Make(string name, Action<MeshBuilder> build)
        {
            var b = new MeshBuilder();
            build(b);
            return b.ToMesh(name);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh
            {
                Name = name,
                Vertices = _positions.ToArray(),
                Triangles = WithoutSlivers(),
                Normals = _normals.ToArray(),
                UV = _uvs.ToArray(),
            };
            mesh.RecalculateBounds();
            return mesh;
        }

        // Triangles that moving and scaling squeezed to nothing are left out.
        int[] WithoutSlivers()
        {
            var kept = new List<int>(_triangles.Count);
            for (var i = 0; i + 2 < _triangles.Count; i += 3)
            {
                var a = _positions[_triangles[i]];
                var face = Vector3.Cross(_positions[_triangles[i + 1]] - a, _positions[_triangles[i + 2]] - a);
                if (face.LengthSquared() < 1e-26f) continue;
                kept.Add(_triangles[i]);
                kept.Add(_triangles[i + 1]);
                kept.Add(_triangles[i + 2]);
            }
            return kept.ToArray();
        }

        public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
            v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : fallback;

        /// <summary>A unit vector at right angles to <paramref name="v"/>.</summary>
        public static Vector3 AnyPerpendicular(Vector3 v)
        {
            var other = MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            return Vector3.Normalize(Vector3.Cross(other, v));
        }
    }
}
