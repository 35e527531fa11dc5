using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.AR
{
    /// <summary>
    /// Builds the canonical face once: points on the outline, two rings round each opening, the
    /// named places and a fill that is closest on the nose, triangulated in the face plane; the openings and
    /// whatever lies outside the outline are cut away; depth comes from <see cref="FaceShape"/>.
    /// </summary>
    internal static class CanonicalFaceBuilder
    {
        const float SPACING = 0.0090f;
        const float NOSE_SPACING = 0.0050f;
        const float CANDIDATE_STEP = 0.0012f;
        // At least the largest distance a fill point keeps from others.
        const float CELL = SPACING;
        const float OUTLINE_STEP = 0.0088f;
        const int EYE_RING = 16;
        const int MOUTH_RING = 20;
        const float EYE_GROW = 0.0045f;
        const float MOUTH_GROW = 0.0050f;

        public sealed class Result
        {
            public Vector3[] Vertices;
            public int[] Indices;
            public Vector2[] UVs;
            public readonly Dictionary<string, int> Named = new Dictionary<string, int>();
            /// <summary>Rim vertices of each opening, in angle order from +X counter-clockwise.</summary>
            public int[] LeftEyeRim, RightEyeRim, MouthRim;
        }

        public static Result Build()
        {
            var points = new List<Vector2>();
            var named = new Dictionary<string, int>();
            var holes = new[] { FaceDeformer.LeftEye, FaceDeformer.RightEye, FaceDeformer.Mouth };
            var rimStarts = new int[3];
            var rimCounts = new[] { EYE_RING, EYE_RING, MOUTH_RING };

            for (var h = 0; h < holes.Length; h++)
            {
                var n = rimCounts[h];
                var grow = h < 2 ? EYE_GROW : MOUTH_GROW;
                rimStarts[h] = points.Count;
                for (var i = 0; i < n; i++) points.Add(holes[h].Rim((float)(i * 2.0 * Math.PI / n)));
                for (var i = 0; i < n; i++) points.Add(holes[h].Rim((float)((i + 0.5) * 2.0 * Math.PI / n), grow));
            }

            var eyeQuarter = EYE_RING / 4;
            var mouthQuarter = MOUTH_RING / 4;
            named["LEFT_EYE_INNER"] = rimStarts[0];
            named["LEFT_EYE_OUTER"] = rimStarts[0] + 2 * eyeQuarter;
            named["RIGHT_EYE_OUTER"] = rimStarts[1];
            named["RIGHT_EYE_INNER"] = rimStarts[1] + 2 * eyeQuarter;
            named["RIGHT_MOUTH_CORNER"] = rimStarts[2];
            named["LEFT_MOUTH_CORNER"] = rimStarts[2] + 2 * mouthQuarter;

            // On the lips themselves, half way between the rim and the outer ring.
            var mouth = FaceDeformer.Mouth;
            AddNamed(points, named, "UPPER_LIP", mouth.Centre + new Vector2(0, mouth.HalfSize.Y + MOUTH_GROW * 0.55f));
            AddNamed(points, named, "LOWER_LIP", mouth.Centre - new Vector2(0, mouth.HalfSize.Y + MOUTH_GROW * 0.55f));
            AddNamed(points, named, "NOSE_TIP", LayoutPoint(CanonicalFaceLayout.NOSE_TIP));
            AddNamed(points, named, "NOSE_BRIDGE", new Vector2(0f, FaceDeformer.LeftEye.Centre.Y + 0.002f));
            AddNamed(points, named, "FOREHEAD_TOP", LayoutPoint(CanonicalFaceLayout.FOREHEAD));
            AddNamed(points, named, "CHIN", LayoutPoint(CanonicalFaceLayout.CHIN));
            AddNamed(points, named, "LEFT_CHEEK", LayoutPoint(CanonicalFaceLayout.LEFT_CHEEK));
            AddNamed(points, named, "RIGHT_CHEEK", LayoutPoint(CanonicalFaceLayout.RIGHT_CHEEK));
            var templeY = FaceDeformer.LeftEye.Centre.Y + 0.012f;
            var templeX = FaceShape.OutlineHalfWidth(templeY) - 0.011f;
            AddNamed(points, named, "LEFT_TEMPLE", new Vector2(-templeX, templeY));
            AddNamed(points, named, "RIGHT_TEMPLE", new Vector2(templeX, templeY));
            var fixedCount = points.Count;

            var outline = Outline();
            points.AddRange(outline);

            // Fill: points spaced by SpacingAt, densest first, kept clear of the rings, the named places and the outline.
            var candidates = new List<Vector2>();
            var rows = (int)MathF.Ceiling((FaceShape.Y_FACE_TOP - FaceShape.Y_BOTTOM) / (CANDIDATE_STEP * 0.8660254f)) + 1;
            for (var r = 0; r < rows; r++)
            {
                var y = FaceShape.Y_BOTTOM + r * CANDIDATE_STEP * 0.8660254f;
                var half = FaceShape.OutlineHalfWidth(y);
                if (half <= 0f) continue;
                var offset = (r & 1) == 0 ? 0f : CANDIDATE_STEP * 0.5f;
                for (var x = -MathF.Floor(half / CANDIDATE_STEP + 1) * CANDIDATE_STEP + offset; x <= half; x += CANDIDATE_STEP)
                    candidates.Add(new Vector2(x, y));
            }
            // A total order (no ties), so the mesh does not depend on the sorting algorithm.
            var spacing = new float[candidates.Count];
            for (var i = 0; i < spacing.Length; i++) spacing[i] = SpacingAt(candidates[i]);
            var order = new int[candidates.Count];
            for (var i = 0; i < order.Length; i++) order[i] = i;
            Array.Sort(order, (a, b) =>
            {
                var c = spacing[a].CompareTo(spacing[b]);
                if (c != 0) return c;
                c = candidates[a].Y.CompareTo(candidates[b].Y);
                return c != 0 ? c : candidates[a].X.CompareTo(candidates[b].X);
            });
            var sorted = new List<Vector2>(order.Length);
            foreach (var i in order) sorted.Add(candidates[i]);
            candidates = sorted;
            var fillStart = points.Count;
            var near = new PointGrid(CELL);
            for (var i = 0; i < points.Count; i++) near.Add(points[i], i);
            foreach (var p in candidates)
            {
                if (!Clear(p, points, near, fixedCount, fillStart, holes)) continue;
                near.Add(p, points.Count);
                points.Add(p);
            }

            var tris = Delaunay.Triangulate(points);
            var kept = new List<int>(tris.Count);
            for (var t = 0; t < tris.Count; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var centre = (points[a] + points[b] + points[c]) / 3f;
                if (!InsidePolygon(centre, outline)) continue;
                var inHole = false;
                for (var h = 0; h < holes.Length; h++)
                    if (holes[h].Measure(centre) < 1f || (OnRim(a, rimStarts[h], rimCounts[h]) && OnRim(b, rimStarts[h], rimCounts[h]) && OnRim(c, rimStarts[h], rimCounts[h])))
                        inHole = true;
                if (inHole) continue;
                kept.Add(a); kept.Add(b); kept.Add(c);
            }

            // Drop points no triangle uses (outline points cut off with a sliver) and number the rest.
            var used = new bool[points.Count];
            foreach (var i in kept) used[i] = true;
            var remap = new int[points.Count];
            var vertices = new List<Vector3>();
            for (var i = 0; i < points.Count; i++)
            {
                if (!used[i]) { remap[i] = -1; continue; }
                remap[i] = vertices.Count;
                var p = points[i];
                vertices.Add(new Vector3(p.X, p.Y, FaceShape.FrontZ(p.X, p.Y)));
            }
            var result = new Result { Vertices = vertices.ToArray(), Indices = new int[kept.Count] };
            for (var i = 0; i < kept.Count; i++) result.Indices[i] = remap[kept[i]];
            result.UVs = new Vector2[result.Vertices.Length];
            for (var i = 0; i < result.Vertices.Length; i++) result.UVs[i] = CanonicalFaceLayout.UvOf(result.Vertices[i]);
            foreach (var kv in named)
            {
                if (remap[kv.Value] < 0) throw new InvalidOperationException("The named face point " + kv.Key + " fell out of the mesh.");
                result.Named[kv.Key] = remap[kv.Value];
            }
            result.LeftEyeRim = Rim(remap, rimStarts[0], EYE_RING);
            result.RightEyeRim = Rim(remap, rimStarts[1], EYE_RING);
            result.MouthRim = Rim(remap, rimStarts[2], MOUTH_RING);
            return result;
        }

        static Vector2 LayoutPoint(Vector2 uv) =>
            new Vector2((uv.X - 0.5f) * CanonicalFaceLayout.WIDTH, (uv.Y - 0.5f) * CanonicalFaceLayout.HEIGHT + CanonicalFaceLayout.CENTRE_Y);

        static void AddNamed(List<Vector2> points, Dictionary<string, int> named, string name, Vector2 p)
        {
            named[name] = points.Count;
            points.Add(p);
        }

        static bool OnRim(int index, int start, int count) => index >= start && index < start + count;

        static int[] Rim(int[] remap, int start, int count)
        {
            var rim = new int[count];
            for (var i = 0; i < count; i++)
            {
                rim[i] = remap[start + i];
                if (rim[i] < 0) throw new InvalidOperationException("A rim point of an opening fell out of the mesh.");
            }
            return rim;
        }

        /// <summary>Wanted distance between fill points: close on the nose, where the shape turns fastest.</summary>
        static float SpacingAt(Vector2 p)
        {
            var dx = p.X / 0.016f;
            var dy = (p.Y + 0.004f) / 0.024f;
            return SPACING - (SPACING - NOSE_SPACING) * (float)Math.Exp(-0.5 * (dx * dx + dy * dy));
        }

        static bool Clear(Vector2 p, List<Vector2> points, PointGrid near, int fixedCount, int fillStart, FaceHole[] holes)
        {
            var spacing = SpacingAt(p);
            var half = FaceShape.OutlineHalfWidth(p.Y);
            if (MathF.Abs(p.X) > half - spacing * 0.55f) return false;
            if (p.Y > FaceShape.Y_FACE_TOP - spacing * 0.55f || p.Y < FaceShape.Y_BOTTOM + spacing * 0.5f) return false;
            for (var h = 0; h < holes.Length; h++)
                if (holes[h].Measure(p, (h < 2 ? EYE_GROW : MOUTH_GROW) + spacing * 0.6f) < 1f) return false;
            foreach (var i in near.Around(p))
            {
                var limit = i < fixedCount ? spacing * 0.65f : i < fillStart ? spacing * 0.7f : spacing * 0.95f;
                if (Vector2.DistanceSquared(points[i], p) < limit * limit) return false;
            }
            return true;
        }

        /// <summary>Points by grid cell, to find the ones near a place without looking at all of them.</summary>
        sealed class PointGrid
        {
            readonly float _cell;
            readonly Dictionary<(int, int), List<int>> _cells = new Dictionary<(int, int), List<int>>();
            readonly List<int> _found = new List<int>();

            public PointGrid(float cell) { _cell = cell; }

            (int, int) Key(Vector2 p) => ((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell));

            public void Add(Vector2 p, int index)
            {
                var key = Key(p);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>();
                list.Add(index);
            }

            /// <summary>Indices of the points within one cell of <paramref name="p"/>'s cell (reused list).</summary>
            public List<int> Around(Vector2 p)
            {
                _found.Clear();
                var (cx, cy) = Key(p);
                for (var y = cy - 1; y <= cy + 1; y++)
                    for (var x = cx - 1; x <= cx + 1; x++)
                        if (_cells.TryGetValue((x, y), out var list)) _found.AddRange(list);
                return _found;
            }
        }

        /// <summary>The face's outline, counter-clockwise from the bottom of the chin, evenly spaced.</summary>
        static List<Vector2> Outline()
        {
            var dense = new List<Vector2>();
            const int SIDE = 400;
            for (var i = 0; i <= SIDE; i++)
            {
                var y = FaceShape.Y_BOTTOM + (FaceShape.Y_FACE_TOP - FaceShape.Y_BOTTOM) * i / SIDE;
                dense.Add(new Vector2(FaceShape.OutlineHalfWidth(y), y));
            }
            var topHalf = FaceShape.OutlineHalfWidth(FaceShape.Y_FACE_TOP);
            for (var i = 1; i < 100; i++) dense.Add(new Vector2(topHalf - 2f * topHalf * i / 100, FaceShape.Y_FACE_TOP));
            for (var i = SIDE; i > 0; i--)
            {
                var y = FaceShape.Y_BOTTOM + (FaceShape.Y_FACE_TOP - FaceShape.Y_BOTTOM) * i / SIDE;
                dense.Add(new Vector2(-FaceShape.OutlineHalfWidth(y), y));
            }
            var length = 0f;
            for (var i = 0; i < dense.Count; i++) length += Vector2.Distance(dense[i], dense[(i + 1) % dense.Count]);
            var count = (int)MathF.Round(length / OUTLINE_STEP);
            var step = length / count;
            var result = new List<Vector2> { dense[0] };
            var travelled = 0f;
            var next = step;
            for (var i = 0; i < dense.Count && result.Count < count; i++)
            {
                var a = dense[i];
                var b = dense[(i + 1) % dense.Count];
                var seg = Vector2.Distance(a, b);
                while (travelled + seg >= next && result.Count < count)
                {
                    result.Add(Vector2.Lerp(a, b, (next - travelled) / seg));
                    next += step;
                }
                travelled += seg;
            }
            return result;
        }

        static bool InsidePolygon(Vector2 p, List<Vector2> polygon)
        {
            var inside = false;
            for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            {
                var a = polygon[i];
                var b = polygon[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }
    }
}
