using System;
using System.Collections.Generic;
using System.Numerics;

namespace ZendarAr.Masks
{
    /// <summary>
    /// A tube swept along a path with an elliptical cross-section that may change along it
    /// (horns, ears, whiskers, antennae, moustaches). The section's first axis starts as close
    /// to <c>side</c> as the path allows and is carried along without twisting. An end whose
    /// radius is not zero is closed with a flat cap.
    /// </summary>
    public static class Tube
    {
        public static void Add(MeshBuilder b, IReadOnlyList<Vector3> path, IReadOnlyList<float> widths, IReadOnlyList<float> depths,
            int sides, Vector3 side, bool caps = true)
        {
            var n = path.Count;
            if (n < 2) throw new ArgumentException("A tube needs two path points.", nameof(path));
            sides = Math.Max(3, sides);

            var tangents = new Vector3[n];
            var axes = new Vector3[n];
            var arc = new float[n];
            for (var i = 0; i < n; i++)
            {
                var before = path[Math.Max(0, i - 1)];
                var after = path[Math.Min(n - 1, i + 1)];
                tangents[i] = MeshBuilder.SafeNormalize(after - before, Vector3.UnitY);
                if (i > 0) arc[i] = arc[i - 1] + Vector3.Distance(path[i - 1], path[i]);
            }
            var axis = side - tangents[0] * Vector3.Dot(side, tangents[0]);
            axes[0] = MeshBuilder.SafeNormalize(axis, MeshBuilder.AnyPerpendicular(tangents[0]));
            for (var i = 1; i < n; i++)
            {
                var carried = axes[i - 1] - tangents[i] * Vector3.Dot(axes[i - 1], tangents[i]);
                axes[i] = MeshBuilder.SafeNormalize(carried, MeshBuilder.AnyPerpendicular(tangents[i]));
            }

            var total = Math.Max(arc[n - 1], 1e-6f);
            var start = b.VertexCount;
            for (var i = 0; i < n; i++)
            {
                var t = tangents[i];
                var x = axes[i];
                var y = Vector3.Cross(t, x);
                var w = widths[i];
                var d = depths[i];
                var prev = Math.Max(0, i - 1);
                var next = Math.Min(n - 1, i + 1);
                var ds = Math.Max(arc[next] - arc[prev], 1e-6f);
                var slopeW = (widths[next] - widths[prev]) / ds;
                var slopeD = (depths[next] - depths[prev]) / ds;
                for (var s = 0; s <= sides; s++)
                {
                    var (sin, cos) = MathF.SinCos(MathF.Tau * s / sides);
                    var offset = x * (w * cos) + y * (d * sin);
                    // Normal of the ellipse, tilted along the path where the tube narrows or widens.
                    var radial = w > 1e-7f && d > 1e-7f ? x * (cos / w) + y * (sin / d) : x * cos + y * sin;
                    radial = MeshBuilder.SafeNormalize(radial, x);
                    var slope = slopeW * cos * cos + slopeD * sin * sin;
                    var normal = MeshBuilder.SafeNormalize(radial - t * slope, radial);
                    b.Vertex(path[i] + offset, normal, new Vector2((float)s / sides, arc[i] / total));
                }
            }
            b.Grid(start, n, sides + 1);

            if (!caps) return;
            Cap(b, path[0], -tangents[0], axes[0], widths[0], depths[0], sides);
            Cap(b, path[n - 1], tangents[n - 1], axes[n - 1], widths[n - 1], depths[n - 1], sides);
        }

        /// <summary>
        /// A tube of round sections: the one at each point of the path has the radius <paramref name="radius"/>
        /// gives for the point's place (0 at the first point, 1 at the last, in equal steps per point).
        /// </summary>
        public static void Add(MeshBuilder b, IReadOnlyList<Vector3> path, Func<float, float> radius, int sides, Vector3 side, bool caps = true)
        {
            var r = new float[path.Count];
            for (var i = 0; i < r.Length; i++) r[i] = radius(path.Count == 1 ? 0 : (float)i / (path.Count - 1));
            Add(b, path, r, r, sides, side, caps);
        }

        static void Cap(MeshBuilder b, Vector3 centre, Vector3 normal, Vector3 x, float w, float d, int sides)
        {
            if (w < 1e-6f || d < 1e-6f) return;
            var y = Vector3.Cross(normal, x);
            var c = b.Vertex(centre, normal, new Vector2(0.5f, 0.5f));
            var ring = b.VertexCount;
            for (var s = 0; s < sides; s++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * s / sides);
                b.Vertex(centre + x * (w * cos) + y * (d * sin), normal, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
            }
            for (var s = 0; s < sides; s++) b.Triangle(c, ring + s, ring + (s + 1) % sides);
        }

        /// <summary>Points of a cubic Bézier curve.</summary>
        public static List<Vector3> Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, int steps)
        {
            var list = new List<Vector3>(steps + 1);
            for (var i = 0; i <= steps; i++)
            {
                var t = (float)i / steps;
                var u = 1 - t;
                list.Add(p0 * (u * u * u) + p1 * (3 * u * u * t) + p2 * (3 * u * t * t) + p3 * (t * t * t));
            }
            return list;
        }
    }
}
