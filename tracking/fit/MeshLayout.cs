using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Tracking.Landmarks;
using Tracking.Models;
using Tracking.Pose;

namespace Tracking.Fit
{
    /// <summary>
    /// Where the face mesh's 468 points lie on the canonical face, worked out once from the mesh's own canonical face:
    /// that face is scaled and moved onto the canonical face by its eye corners, nose tip, mouth corners and chin; then
    /// its outline from the temples down is put on the canonical face's outline as seen from the front, the rims of its eyes and of its mouth
    /// opening on the rims of the canonical face's openings, and every other point is moved with them (a thin-plate
    /// spline through those moves). Depth is the canonical face's there. The pose model is the mesh's canonical face
    /// itself, scaled and moved.
    /// </summary>
    public sealed class MeshLayout
    {
        // Where a ray from the face's middle meets the outline: vertices within this angle of it.
        const float SECTOR = 4f * MathF.PI / 180f;

        MeshLayout(Vector3[] places, PoseModel pose)
        {
            Places = places;
            Pose = pose;
            var controls = new List<int>();
            for (var i = 0; i < places.Length; i++)
                if (i % CONTROL_STRIDE == 0 || Array.IndexOf(MeshPoints.OVAL, i) >= 0 || Array.IndexOf(MeshPoints.LEFT_EYE, i) >= 0
                    || Array.IndexOf(MeshPoints.RIGHT_EYE, i) >= 0 || Array.IndexOf(MeshPoints.INNER_LIPS, i) >= 0 || Array.IndexOf(MeshPoints.MAPPED, i) >= 0)
                    controls.Add(i);
            Controls = controls.ToArray();
            var at = new Vector2[Controls.Length];
            for (var k = 0; k < at.Length; k++) at[k] = Flat(places[Controls[k]]);
            var vertices = CanonicalFace.Vertices;
            var queries = new Vector2[vertices.Length];
            for (var v = 0; v < queries.Length; v++) queries[v] = Flat(vertices[v]);
            Weights = new ThinPlateWeights(at, queries, FIT_SMOOTHING);
        }

        // The canonical face is bent by every this many mesh points, and by all of the outline, the eyes and the mouth.
        const int CONTROL_STRIDE = 4;
        const double FIT_SMOOTHING = 0.02;

        /// <summary>The mesh points that bend the canonical face.</summary>
        public int[] Controls { get; }

        /// <summary>The canonical face's vertices from the offsets at <see cref="Controls"/>.</summary>
        public ThinPlateWeights Weights { get; }

        /// <summary>Per mesh point, its place on the canonical face (face space, metres).</summary>
        public Vector3[] Places { get; }

        /// <summary>The mesh's own average face in face space, solved from the points its geometry names.</summary>
        public PoseModel Pose { get; }

        static readonly (int Mesh, int Canonical)[] ANCHORS =
        {
            (MeshPoints.LEFT_EYE_OUTER, CanonicalFace.LEFT_EYE_OUTER), (MeshPoints.LEFT_EYE_INNER, CanonicalFace.LEFT_EYE_INNER),
            (MeshPoints.RIGHT_EYE_INNER, CanonicalFace.RIGHT_EYE_INNER), (MeshPoints.RIGHT_EYE_OUTER, CanonicalFace.RIGHT_EYE_OUTER),
            (MeshPoints.NOSE_TIP, CanonicalFace.NOSE_TIP), (MeshPoints.LEFT_MOUTH_CORNER, CanonicalFace.LEFT_MOUTH_CORNER),
            (MeshPoints.RIGHT_MOUTH_CORNER, CanonicalFace.RIGHT_MOUTH_CORNER), (MeshPoints.CHIN, CanonicalFace.CHIN),
        };

        public static MeshLayout From(FaceGeometry geometry)
        {
            ArgumentNullException.ThrowIfNull(geometry);
            var canonical = CanonicalFace.Vertices;
            var src = geometry.Points;
            // Uniform scale and shift in the face plane (both faces look along +z with y up and the same left).
            Vector2 ms = default, mc = default;
            foreach (var (m, c) in ANCHORS)
            {
                ms += new Vector2(src[m].X, src[m].Y);
                mc += new Vector2(canonical[c].X, canonical[c].Y);
            }
            ms /= ANCHORS.Length;
            mc /= ANCHORS.Length;
            double num = 0, den = 0;
            foreach (var (m, c) in ANCHORS)
            {
                var a = new Vector2(src[m].X, src[m].Y) - ms;
                var b = new Vector2(canonical[c].X, canonical[c].Y) - mc;
                num += Vector2.Dot(a, b);
                den += a.LengthSquared();
            }
            var scale = (float)(num / den);
            var dz = canonical[CanonicalFace.NOSE_TIP].Z - scale * src[MeshPoints.NOSE_TIP].Z;
            var mapped = new Vector3[src.Length];
            for (var i = 0; i < src.Length; i++)
            {
                var xy = mc + scale * (new Vector2(src[i].X, src[i].Y) - ms);
                mapped[i] = new Vector3(xy, dz + scale * src[i].Z);
            }

            // The points put on the canonical face's outline and rims.
            var fixedAt = new Dictionary<int, Vector3>();
            var loops = BoundaryLoops(CanonicalFace.Indices, canonical.Length);
            var centre = 0.5f * (Flat(canonical[CanonicalFace.NOSE_BRIDGE]) + Flat(canonical[CanonicalFace.CHIN]));
            // The mesh's outline is the face's edge from the temples down; over the forehead it runs below the hairline,
            // where the canonical face goes on up: there its points keep their own places.
            var temples = canonical[CanonicalFace.LEFT_TEMPLE].Y;
            foreach (var i in MeshPoints.OVAL)
                if (mapped[i].Y <= temples) fixedAt[i] = OnOutline(canonical, centre, Flat(mapped[i]) - centre);
            Rim(MeshPoints.LEFT_EYE, mapped, canonical, LoopWith(loops, CanonicalFace.LEFT_EYE_INNER), fixedAt);
            Rim(MeshPoints.RIGHT_EYE, mapped, canonical, LoopWith(loops, CanonicalFace.RIGHT_EYE_INNER), fixedAt);
            Rim(MeshPoints.INNER_LIPS, mapped, canonical, LoopWith(loops, CanonicalFace.LEFT_MOUTH_CORNER), fixedAt);

            var controls = new Vector2[fixedAt.Count];
            var dx = new float[fixedAt.Count];
            var dy = new float[fixedAt.Count];
            var k = 0;
            foreach (var kv in fixedAt)
            {
                controls[k] = Flat(mapped[kv.Key]);
                dx[k] = kv.Value.X - mapped[kv.Key].X;
                dy[k] = kv.Value.Y - mapped[kv.Key].Y;
                k++;
            }
            var queries = new Vector2[src.Length];
            for (var i = 0; i < src.Length; i++) queries[i] = Flat(mapped[i]);
            var spline = new ThinPlateWeights(controls, queries, 0.0);
            var places = new Vector3[src.Length];
            for (var i = 0; i < src.Length; i++)
            {
                if (fixedAt.TryGetValue(i, out var at))
                {
                    places[i] = at;
                    continue;
                }
                float ox = 0, oy = 0;
                for (var c = 0; c < controls.Length; c++)
                {
                    var w = spline.Weights[i * controls.Length + c];
                    ox += w * dx[c];
                    oy += w * dy[c];
                }
                // Over the forehead nothing is put in place, and the spline would only carry on the moves below it:
                // there the mesh's own face, scaled, is kept (blended in above the temples).
                var keep = Smooth(temples, temples + FOREHEAD_BLEND, mapped[i].Y);
                var xy = queries[i] + (1f - keep) * new Vector2(ox, oy);
                places[i] = new Vector3(xy, DepthAt(canonical, xy));
            }
            return new MeshLayout(places, new PoseModel(mapped, geometry.PoseIds));
        }

        static Vector2 Flat(Vector3 p) => new Vector2(p.X, p.Y);

        const float FOREHEAD_BLEND = 0.02f;

        static float Smooth(float from, float to, float x)
        {
            var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
            return t * t * (3f - 2f * t);
        }

        /// <summary>
        /// The canonical face's edge as seen from the front in a direction from <paramref name="centre"/>: its farthest
        /// vertices there, and of those the foremost (under the chin the face runs on back to the neck, level with the
        /// chin's edge as seen from the front: the edge is the chin, not the neck).
        /// </summary>
        static Vector3 OnOutline(Vector3[] vertices, Vector2 centre, Vector2 direction)
        {
            const float LEVEL = 0.004f;
            var angle = MathF.Atan2(direction.Y, direction.X);
            float Along(Vector3 v, out bool inSector)
            {
                var d = Flat(v) - centre;
                var turn = MathF.Abs(MathF.IEEERemainder(MathF.Atan2(d.Y, d.X) - angle, 2 * MathF.PI));
                inSector = turn <= SECTOR;
                return d.Length() * MathF.Cos(turn);
            }
            var best = -1f;
            foreach (var v in vertices)
            {
                var along = Along(v, out var inSector);
                if (inSector) best = Math.Max(best, along);
            }
            var depth = float.NegativeInfinity;
            foreach (var v in vertices)
            {
                var along = Along(v, out var inSector);
                if (inSector && along >= best - LEVEL) depth = Math.Max(depth, v.Z);
            }
            var unit = Vector2.Normalize(direction);
            return new Vector3(centre + best * unit, depth);
        }

        // The mesh's rim of an opening on the canonical face's rim: both run round from their points furthest left and
        // right (the corners), and each mesh point goes to the rim place at the same share of the way across.
        static void Rim(int[] meshRim, Vector3[] mapped, Vector3[] canonical, List<int> loop, Dictionary<int, Vector3> into)
        {
            int left = meshRim[0], right = meshRim[0];
            foreach (var i in meshRim)
            {
                if (mapped[i].X < mapped[left].X) left = i;
                if (mapped[i].X > mapped[right].X) right = i;
            }
            float cl = float.MaxValue, cr = float.MinValue;
            foreach (var v in loop)
            {
                cl = Math.Min(cl, canonical[v].X);
                cr = Math.Max(cr, canonical[v].X);
            }
            var middleY = 0f;
            foreach (var v in loop) middleY += canonical[v].Y / loop.Count;
            var meshMiddle = 0.5f * (mapped[left].Y + mapped[right].Y);
            foreach (var i in meshRim)
            {
                var share = (mapped[i].X - mapped[left].X) / (mapped[right].X - mapped[left].X);
                var x = cl + share * (cr - cl);
                var upper = i != left && i != right && mapped[i].Y > meshMiddle + 1e-6f;
                var lower = i != left && i != right && mapped[i].Y < meshMiddle - 1e-6f;
                // The rim's upper or lower side at x: the crossing of the loop's edges with the vertical line there.
                var y = middleY;
                var found = false;
                for (var e = 0; e < loop.Count; e++)
                {
                    var a = canonical[loop[e]];
                    var b = canonical[loop[(e + 1) % loop.Count]];
                    if ((a.X - x) * (b.X - x) > 0 || a.X == b.X) continue;
                    var t = (x - a.X) / (b.X - a.X);
                    var cy = a.Y + t * (b.Y - a.Y);
                    if ((upper && cy < middleY) || (lower && cy > middleY)) continue;
                    if (!found || (upper ? cy > y : lower ? cy < y : MathF.Abs(cy - middleY) < MathF.Abs(y - middleY)))
                    {
                        y = cy;
                        found = true;
                    }
                }
                var xy = new Vector2(x, y);
                into[i] = new Vector3(xy, DepthAt(canonical, xy));
            }
        }

        /// <summary>The depth of the front of the canonical face at a point of the face plane: its foremost vertex near there.</summary>
        static float DepthAt(Vector3[] vertices, Vector2 at)
        {
            const float NEAR = 0.006f;
            var front = float.NegativeInfinity;
            var nearest = float.MaxValue;
            var nearestZ = 0f;
            foreach (var v in vertices)
            {
                var d = Vector2.DistanceSquared(Flat(v), at);
                if (d < NEAR * NEAR) front = Math.Max(front, v.Z);
                if (d < nearest)
                {
                    nearest = d;
                    nearestZ = v.Z;
                }
            }
            return float.IsNegativeInfinity(front) ? nearestZ : front;
        }

        /// <summary>The mesh's boundary edges (in one triangle only) chained into loops.</summary>
        static List<List<int>> BoundaryLoops(int[] indices, int vertexCount)
        {
            var count = new Dictionary<(int, int), int>();
            for (var t = 0; t < indices.Length; t += 3)
                for (var e = 0; e < 3; e++)
                {
                    int a = indices[t + e], b = indices[t + (e + 1) % 3];
                    var key = a < b ? (a, b) : (b, a);
                    count[key] = count.TryGetValue(key, out var n) ? n + 1 : 1;
                }
            var next = new Dictionary<int, List<int>>();
            foreach (var kv in count)
            {
                if (kv.Value != 1) continue;
                var (a, b) = kv.Key;
                if (!next.TryGetValue(a, out var la)) next[a] = la = new List<int>();
                if (!next.TryGetValue(b, out var lb)) next[b] = lb = new List<int>();
                la.Add(b);
                lb.Add(a);
            }
            var seen = new bool[vertexCount];
            var loops = new List<List<int>>();
            foreach (var start in next.Keys)
            {
                if (seen[start]) continue;
                var loop = new List<int>();
                int previous = -1, at = start;
                while (!seen[at])
                {
                    seen[at] = true;
                    loop.Add(at);
                    var step = -1;
                    foreach (var n in next[at])
                        if (n != previous && !seen[n]) { step = n; break; }
                    if (step < 0) break;
                    previous = at;
                    at = step;
                }
                loops.Add(loop);
            }
            return loops;
        }

        static List<int> LoopWith(List<List<int>> loops, int vertex)
        {
            foreach (var l in loops)
                if (l.Contains(vertex)) return l;
            throw new InvalidOperationException("The canonical face has no opening at vertex " + vertex + ".");
        }
    }
}
