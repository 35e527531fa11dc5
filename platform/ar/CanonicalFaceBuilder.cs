using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.AR
{
    /// <summary>
    /// Builds the canonical face once, in its layout plane (<see cref="FaceUnroll"/>): points on the
    /// face's edge, two rings round each opening, the named places and a fill that is closest on the
    /// nose, triangulated there; the openings and whatever lies outside the edge are cut away. Each
    /// point then goes to its place on the face's surface (<see cref="FaceShape"/>), and its layout
    /// place gives its UV.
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

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
                for (var i = 0; i < n; i++) points.Add(FaceUnroll.Lay(holes[h].Rim((float)(i * 2.0 * Math.PI / n))));
                for (var i = 0; i < n; i++) points.Add(FaceUnroll.Lay(holes[h].Rim((float)((i + 0.5) * 2.0 * Math.PI / n), grow)));
            }

            // The openings lie where the layout is the front view, so the layout plane itself tells what is in them.
            foreach (var p in points)
                if (!FaceUnroll.Flat(p)) throw new InvalidOperationException("An opening of the face is where it turns away.");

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
            AddNamed(points, named, "NOSE_TIP", FacePlaces.NOSE_TIP);
            AddNamed(points, named, "NOSE_BRIDGE", new Vector2(0f, FaceDeformer.LeftEye.Centre.Y + 0.002f));
            AddNamed(points, named, "FOREHEAD_TOP", FacePlaces.FOREHEAD);
            AddNamed(points, named, "CHIN", FacePlaces.CHIN);
            AddNamed(points, named, "LEFT_CHEEK", FacePlaces.LEFT_CHEEK);
            AddNamed(points, named, "RIGHT_CHEEK", FacePlaces.RIGHT_CHEEK);
            var templeY = FaceDeformer.LeftEye.Centre.Y + 0.012f;
            var templeX = FaceShape.OutlineHalfWidth(templeY) - 0.011f;
            AddNamed(points, named, "LEFT_TEMPLE", new Vector2(-templeX, templeY));
            AddNamed(points, named, "RIGHT_TEMPLE", new Vector2(templeX, templeY));
            var fixedCount = points.Count;

            var region = new Region();
            var outline = Outline(region);
            points.AddRange(outline);

            // Fill: points spaced by SpacingAt, densest first, kept clear of the rings, the named places and the edge.
            var candidates = new List<Vector2>();
            var rowEdges = new List<float>();
            var bottom = region.Lowest;
            var rows = (int)MathF.Ceiling((FaceShape.Y_FACE_TOP - bottom) / (CANDIDATE_STEP * 0.8660254f)) + 1;
            for (var r = 0; r < rows; r++)
            {
                var t = bottom + r * CANDIDATE_STEP * 0.8660254f;
                var half = region.Edge(t);
                if (half <= 0f) continue;
                var offset = (r & 1) == 0 ? 0f : CANDIDATE_STEP * 0.5f;
                for (var x = -MathF.Floor(half / CANDIDATE_STEP + 1) * CANDIDATE_STEP + offset; x <= half; x += CANDIDATE_STEP)
                {
                    candidates.Add(new Vector2(x, t));
                    rowEdges.Add(half);
                }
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
            var fillStart = points.Count;
            var near = new PointGrid(CELL);
            for (var i = 0; i < points.Count; i++) near.Add(points[i], i);
            foreach (var i in order)
            {
                var p = candidates[i];
                if (!Clear(p, spacing[i], rowEdges[i], region, points, near, fixedCount, fillStart, holes)) continue;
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
                var flat = FaceUnroll.Flat(centre);
                var inHole = false;
                for (var h = 0; h < holes.Length; h++)
                    if ((flat && holes[h].Measure(centre) < 1f) || (OnRim(a, rimStarts[h], rimCounts[h]) && OnRim(b, rimStarts[h], rimCounts[h]) && OnRim(c, rimStarts[h], rimCounts[h])))
                        inHole = true;
                if (inHole) continue;
                kept.Add(a); kept.Add(b); kept.Add(c);
            }

            // Drop points no triangle uses (edge points cut off with a sliver) and number the rest.
            var used = new bool[points.Count];
            foreach (var i in kept) used[i] = true;
            var remap = new int[points.Count];
            var vertices = new List<Vector3>();
            var uvs = new List<Vector2>();
            for (var i = 0; i < points.Count; i++)
            {
                if (!used[i]) { remap[i] = -1; continue; }
                remap[i] = vertices.Count;
                vertices.Add(FaceUnroll.Point(points[i]));
                uvs.Add(CanonicalFaceLayout.UvOf(points[i]));
            }
            var result = new Result { Vertices = vertices.ToArray(), Indices = new int[kept.Count], UVs = uvs.ToArray() };
            for (var i = 0; i < kept.Count; i++) result.Indices[i] = remap[kept[i]];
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

        static void AddNamed(List<Vector2> points, Dictionary<string, int> named, string name, Vector2 face)
        {
            named[name] = points.Count;
            points.Add(FaceUnroll.Lay(face));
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

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static bool Clear(Vector2 p, float spacing, float edge, Region region, List<Vector2> points, PointGrid near, int fixedCount, int fillStart, FaceHole[] holes)
        {
            if (MathF.Abs(p.X) > edge - spacing * 0.55f) return false;
            if (p.Y > FaceShape.Y_FACE_TOP - spacing * 0.55f || p.Y < region.Bottom(p.X) + spacing * 0.5f) return false;
            if (FaceUnroll.Flat(p))
                for (var h = 0; h < holes.Length; h++)
                    if (holes[h].Measure(p, (h < 2 ? EYE_GROW : MOUTH_GROW) + spacing * 0.6f) < 1f) return false;
            foreach (var i in near.Around(p))
            {
                var limit = i < fixedCount ? spacing * 0.65f : i < fillStart ? spacing * 0.7f : spacing * 0.95f;
                if (Vector2.DistanceSquared(points[i], p) < limit * limit) return false;
            }
            return true;
        }

        /// <summary>The face's extent in the layout plane, sampled: its half-width by height and its bottom edge by distance from the middle.</summary>
        sealed class Region
        {
            const float STEP = 0.0005f;
            readonly float _lowest;
            readonly float[] _edge;
            readonly float[] _bottom;
            readonly float _bottomHalf;

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public Region()
            {
                ThroatHalfWidth = FaceUnroll.ThroatHalfWidth();
                _lowest = FaceUnroll.BottomAt(0f);
                _edge = new float[(int)MathF.Ceiling((FaceShape.Y_FACE_TOP - _lowest) / STEP) + 2];
                for (var i = 0; i < _edge.Length; i++) _edge[i] = FaceUnroll.EdgeHalfWidth(Math.Min(_lowest + i * STEP, FaceShape.Y_FACE_TOP));
                _bottomHalf = FaceUnroll.EdgeHalfWidth(FaceShape.THROAT_TOP);
                _bottom = new float[(int)MathF.Ceiling(_bottomHalf / STEP) + 2];
                for (var i = 0; i < _bottom.Length; i++) _bottom[i] = FaceUnroll.BottomAt(i * STEP);
            }

            public float ThroatHalfWidth { get; }

            /// <summary>The lowest layout height of the face (in its middle, above the neck).</summary>
            public float Lowest => _lowest;

            public float Edge(float t) => Sample(_edge, (t - _lowest) / STEP);

            public float Bottom(float s) => Sample(_bottom, MathF.Abs(s) / STEP);

            static float Sample(float[] table, float at)
            {
                if (at <= 0f) return table[0];
                var i = (int)at;
                if (i >= table.Length - 1) return table[table.Length - 1];
                return table[i] + (table[i + 1] - table[i]) * (at - i);
            }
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

        /// <summary>
        /// The face's edge in the layout plane, counter-clockwise from the middle of the bottom, evenly
        /// spaced: the cut above the neck, the right side up to the forehead, the top, the left side down.
        /// </summary>
        static List<Vector2> Outline(Region region)
        {
            var dense = new List<Vector2>();
            const int BOTTOM = 100, SIDE = 400, TOP = 100;
            var throat = region.ThroatHalfWidth;
            var corner = region.Bottom(throat);
            for (var i = 0; i < BOTTOM; i++)
            {
                var s = throat * i / BOTTOM;
                dense.Add(new Vector2(s, region.Bottom(s)));
            }
            for (var i = 0; i <= SIDE; i++)
            {
                var t = corner + (FaceShape.Y_FACE_TOP - corner) * i / SIDE;
                dense.Add(new Vector2(region.Edge(t), t));
            }
            var topHalf = region.Edge(FaceShape.Y_FACE_TOP);
            for (var i = 1; i < TOP; i++) dense.Add(new Vector2(topHalf - 2f * topHalf * i / TOP, FaceShape.Y_FACE_TOP));
            for (var i = SIDE; i >= 0; i--)
            {
                var t = corner + (FaceShape.Y_FACE_TOP - corner) * i / SIDE;
                dense.Add(new Vector2(-region.Edge(t), t));
            }
            for (var i = BOTTOM - 1; i > 0; i--)
            {
                var s = -throat * i / BOTTOM;
                dense.Add(new Vector2(s, region.Bottom(s)));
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
