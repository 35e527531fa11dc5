using System;
using System.Collections.Generic;
using System.Numerics;

namespace ZendarAr.Masks
{
    /// <summary>
    /// Surfaces of revolution about the Y axis. The profile is a list of (radius, height) points
    /// walked from the bottom up the outside, so the solid lies on its right; two equal
    /// consecutive points mark a crease (the normals on either side are not averaged).
    /// </summary>
    public static class Lathe
    {
        public static void Add(MeshBuilder b, IReadOnlyList<Vector2> profile, int segments, Matrix4x4? place = null,
            IReadOnlyList<Vector2> normals = null)
        {
            if (profile.Count < 2) throw new ArgumentException("A profile needs two points.", nameof(profile));
            segments = Math.Max(3, segments);
            var first = b.VertexCount;
            var length = 0f;
            for (var i = 1; i < profile.Count; i++) length += Vector2.Distance(profile[i - 1], profile[i]);
            length = Math.Max(length, 1e-6f);

            var runStart = 0;
            var travelled = 0f;
            for (var i = 1; i <= profile.Count; i++)
            {
                var crease = i < profile.Count && Vector2.DistanceSquared(profile[i], profile[i - 1]) < 1e-14f;
                if (i < profile.Count && !crease) continue;
                var runEnd = i - 1;
                var ringStart = b.VertexCount;
                for (var p = runStart; p <= runEnd; p++)
                {
                    if (p > runStart) travelled += Vector2.Distance(profile[p - 1], profile[p]);
                    var n2 = normals != null ? Vector2.Normalize(normals[p]) : ProfileNormal(profile, runStart, runEnd, p);
                    var point = profile[p];
                    // A radius that is zero but for rounding closes the surface exactly.
                    if (MathF.Abs(point.X) < 1e-6f) point.X = 0f;
                    for (var s = 0; s <= segments; s++)
                    {
                        var a = MathF.Tau * s / segments;
                        var (sin, cos) = MathF.SinCos(a);
                        b.Vertex(new Vector3(point.X * cos, point.Y, point.X * sin),
                            new Vector3(n2.X * cos, n2.Y, n2.X * sin),
                            new Vector2((float)s / segments, travelled / length));
                    }
                }
                b.Grid(ringStart, runEnd - runStart + 1, segments + 1);
                runStart = i;
            }
            if (place.HasValue) b.Transform(place.Value, first);
        }

        static Vector2 ProfileNormal(IReadOnlyList<Vector2> profile, int runStart, int runEnd, int p)
        {
            var before = profile[Math.Max(runStart, p - 1)];
            var after = profile[Math.Min(runEnd, p + 1)];
            var t = after - before;
            if (t.LengthSquared() < 1e-14f) return new Vector2(1, 0);
            t = Vector2.Normalize(t);
            return new Vector2(t.Y, -t.X);
        }

        /// <summary>A closed profile sampled from <paramref name="shape"/>(t), t from 0 (bottom pole) to 1 (top pole).</summary>
        public static List<Vector2> Sample(Func<float, Vector2> shape, int steps)
        {
            var list = new List<Vector2>(steps + 1);
            for (var i = 0; i <= steps; i++) list.Add(shape((float)i / steps));
            return list;
        }
    }
}
