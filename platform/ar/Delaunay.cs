using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.AR
{
    /// <summary>Bowyer–Watson triangulation of a point set in the plane; triangles come out counter-clockwise.</summary>
    internal static class Delaunay
    {
        struct Tri
        {
            public int A, B, C;
            public double Cx, Cy, R2;
        }

        /// <summary>Triangle indices (three per triangle) into <paramref name="points"/>.</summary>
        public static List<int> Triangulate(IReadOnlyList<Vector2> points)
        {
            var n = points.Count;
            var px = new double[n + 3];
            var py = new double[n + 3];
            double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
            for (var i = 0; i < n; i++)
            {
                px[i] = points[i].X;
                py[i] = points[i].Y;
                minX = Math.Min(minX, px[i]); maxX = Math.Max(maxX, px[i]);
                minY = Math.Min(minY, py[i]); maxY = Math.Max(maxY, py[i]);
            }
            var span = Math.Max(maxX - minX, maxY - minY) * 20.0 + 1.0;
            var midX = (minX + maxX) * 0.5;
            var midY = (minY + maxY) * 0.5;
            px[n] = midX - span; py[n] = midY - span;
            px[n + 1] = midX + span; py[n + 1] = midY - span;
            px[n + 2] = midX; py[n + 2] = midY + span;

            var tris = new List<Tri> { Make(n, n + 1, n + 2, px, py) };
            var edges = new List<(int, int)>();
            var bad = new List<int>();
            for (var p = 0; p < n; p++)
            {
                bad.Clear();
                for (var t = 0; t < tris.Count; t++)
                {
                    var dx = px[p] - tris[t].Cx;
                    var dy = py[p] - tris[t].Cy;
                    if (dx * dx + dy * dy < tris[t].R2 * (1 - 1e-12)) bad.Add(t);
                }
                edges.Clear();
                foreach (var t in bad)
                {
                    var tri = tris[t];
                    AddEdge(edges, tri.A, tri.B);
                    AddEdge(edges, tri.B, tri.C);
                    AddEdge(edges, tri.C, tri.A);
                }
                for (var i = bad.Count - 1; i >= 0; i--)
                {
                    var last = tris.Count - 1;
                    tris[bad[i]] = tris[last];
                    tris.RemoveAt(last);
                }
                foreach (var (a, b) in edges) tris.Add(Make(a, b, p, px, py));
            }

            var result = new List<int>(tris.Count * 3);
            foreach (var t in tris)
            {
                if (t.A >= n || t.B >= n || t.C >= n) continue;
                result.Add(t.A); result.Add(t.B); result.Add(t.C);
            }
            return result;
        }

        // An edge shared by two removed triangles is inside the cavity and goes; the rest is its rim.
        static void AddEdge(List<(int, int)> edges, int a, int b)
        {
            for (var i = 0; i < edges.Count; i++)
            {
                var (x, y) = edges[i];
                if ((x == a && y == b) || (x == b && y == a))
                {
                    edges.RemoveAt(i);
                    return;
                }
            }
            edges.Add((a, b));
        }

        static Tri Make(int a, int b, int c, double[] px, double[] py)
        {
            var cross = (px[b] - px[a]) * (py[c] - py[a]) - (py[b] - py[a]) * (px[c] - px[a]);
            if (cross < 0) (b, c) = (c, b);
            double ax = px[a], ay = py[a], bx = px[b], by = py[b], cx = px[c], cy = py[c];
            var d = 2 * (ax * (by - cy) + bx * (cy - ay) + cx * (ay - by));
            double ux, uy;
            if (Math.Abs(d) < 1e-30)
            {
                ux = (ax + bx + cx) / 3;
                uy = (ay + by + cy) / 3;
                return new Tri { A = a, B = b, C = c, Cx = ux, Cy = uy, R2 = double.MaxValue };
            }
            var a2 = ax * ax + ay * ay;
            var b2 = bx * bx + by * by;
            var c2 = cx * cx + cy * cy;
            ux = (a2 * (by - cy) + b2 * (cy - ay) + c2 * (ay - by)) / d;
            uy = (a2 * (cx - bx) + b2 * (ax - cx) + c2 * (bx - ax)) / d;
            var rx = ax - ux;
            var ry = ay - uy;
            return new Tri { A = a, B = b, C = c, Cx = ux, Cy = uy, R2 = rx * rx + ry * ry };
        }
    }
}
