using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.AR.Synthetic
{
    /// <summary>Grids, spheres, fans and strips for building the synthetic person.</summary>
    internal static class MeshShapes
    {
        /// <summary>
        /// A rows × columns grid of points; with <paramref name="wrap"/> the last column joins the first.
        /// </summary>
        public static (Vector3[] points, int[] indices) Grid(int rows, int columns, bool wrap, Func<int, int, Vector3> point)
        {
            var points = new Vector3[rows * columns];
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < columns; c++)
                    points[r * columns + c] = point(r, c);
            var indices = new List<int>();
            var spans = wrap ? columns : columns - 1;
            for (var r = 0; r + 1 < rows; r++)
            {
                for (var c = 0; c < spans; c++)
                {
                    var c1 = (c + 1) % columns;
                    int a = r * columns + c, b = r * columns + c1, d = (r + 1) * columns + c, e = (r + 1) * columns + c1;
                    indices.Add(a); indices.Add(d); indices.Add(b);
                    indices.Add(b); indices.Add(d); indices.Add(e);
                }
            }
            return (points, indices.ToArray());
        }

        /// <summary>
        /// A unit sphere whose rows are at the given polar angles from +Z (0 = the pole), so that
        /// rings of colour (a pupil, an iris) can sit exactly on rows.
        /// </summary>
        public static (Vector3[] points, int[] indices) Sphere(float[] polarAngles, int columns)
        {
            var (points, indices) = Grid(polarAngles.Length, columns, true, (r, c) =>
            {
                var theta = polarAngles[r];
                var phi = c * 2f * MathF.PI / columns;
                var s = MathF.Sin(theta);
                return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), MathF.Cos(theta));
            });
            return (points, RenderMesh.Orient(points, indices, p => p));
        }

        /// <summary>A filled ellipse as a fan of rings in the face plane (x, y); z is left 0.</summary>
        public static (Vector2[] points, int[] indices) Disc(Vector2 centre, Vector2 half, int segments, int rings)
        {
            var points = new List<Vector2> { centre };
            for (var r = 1; r <= rings; r++)
            {
                var k = (float)r / rings;
                for (var s = 0; s < segments; s++)
                {
                    var a = s * 2f * MathF.PI / segments;
                    points.Add(centre + new Vector2(half.X * k * MathF.Cos(a), half.Y * k * MathF.Sin(a)));
                }
            }
            var indices = new List<int>();
            for (var s = 0; s < segments; s++)
            {
                indices.Add(0); indices.Add(1 + s); indices.Add(1 + (s + 1) % segments);
            }
            for (var r = 1; r < rings; r++)
            {
                var inner = 1 + (r - 1) * segments;
                var outer = 1 + r * segments;
                for (var s = 0; s < segments; s++)
                {
                    var s1 = (s + 1) % segments;
                    indices.Add(inner + s); indices.Add(outer + s); indices.Add(outer + s1);
                    indices.Add(inner + s); indices.Add(outer + s1); indices.Add(inner + s1);
                }
            }
            return (points.ToArray(), indices.ToArray());
        }

        /// <summary>A strip between two polylines of equal length (rows between them lerped), in the face plane.</summary>
        public static (Vector2[] points, int[] indices) Strip(Vector2[] from, Vector2[] to, int rows)
        {
            var n = from.Length;
            var points = new Vector2[n * (rows + 1)];
            for (var r = 0; r <= rows; r++)
                for (var i = 0; i < n; i++)
                    points[r * n + i] = Vector2.Lerp(from[i], to[i], (float)r / rows);
            var indices = new List<int>();
            for (var r = 0; r < rows; r++)
                for (var i = 0; i + 1 < n; i++)
                {
                    int a = r * n + i, b = a + 1, c = a + n, d = c + 1;
                    indices.Add(a); indices.Add(c); indices.Add(b);
                    indices.Add(b); indices.Add(c); indices.Add(d);
                }
            return (points, indices.ToArray());
        }

        /// <summary>Lays points of the face plane on the neutral face surface, lifted towards the viewer.</summary>
        public static Vector3[] OnFace(Vector2[] points, float lift)
        {
            var p = new Vector3[points.Length];
            for (var i = 0; i < points.Length; i++) p[i] = new Vector3(points[i].X, points[i].Y, FaceShape.FrontZ(points[i].X, points[i].Y) + lift);
            return p;
        }

        /// <summary>Normals of the smooth face surface at the given points.</summary>
        public static Vector3[] FaceNormalsAt(Vector3[] points)
        {
            const float H = 0.0008f;
            var n = new Vector3[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var x = points[i].X;
                var y = points[i].Y;
                var dzdx = (FaceShape.FrontZ(x + H, y) - FaceShape.FrontZ(x - H, y)) / (2 * H);
                var dzdy = (FaceShape.FrontZ(x, y + H) - FaceShape.FrontZ(x, y - H)) / (2 * H);
                n[i] = Vector3.Normalize(new Vector3(-dzdx, -dzdy, 1f));
            }
            return n;
        }

        public static Vector3[] Fill(int count, Vector3 colour)
        {
            var a = new Vector3[count];
            Array.Fill(a, colour);
            return a;
        }
    }
}
