/*
 * Turns flat outlines into thick geometry appended to a caller's MeshBuilder. Solid and Ring lay a
 * front face, a back face and then the side walls, with separate vertices for each so that normals
 * stay sharp at the rims. The sign of the outline's area tells Sides which way is outward, so
 * outlines may wind either way. An optional matrix is applied last, and only to the vertices the
 * call added.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace ZendarAr.Masks
{
    /// <summary>
    /// Flat outlines in the XY plane given thickness between <c>back</c> and <c>front</c> (z):
    /// solid shapes are filled from a centre point they are star-shaped about; rings join an
    /// outer and an inner outline with as many points.
    /// </summary>
    public static class Extrusion
    {
        public static void Solid(MeshBuilder b, IReadOnlyList<Vector2> outline, Vector2 centre, float back, float front, bool smoothSides, Matrix4x4? place = null)
        {
            // The builder may already hold other shapes; remembering the count here keeps the
            // placement from moving them.
            var first = b.VertexCount;
            Face(b, outline, centre, front, Vector3.UnitZ);
            Face(b, outline, centre, back, -Vector3.UnitZ);
            Sides(b, outline, back, front, smoothSides, SignedArea(outline) > 0 ? 1 : -1);
            if (place.HasValue) b.Transform(place.Value, first);
        }

        public static void Ring(MeshBuilder b, IReadOnlyList<Vector2> outer, IReadOnlyList<Vector2> inner, float back, float front, bool smoothSides, Matrix4x4? place = null)
        {
            // Points are joined by index, so the two outlines should also start at matching places
            // and wind the same way, not just have equal counts.
            if (outer.Count != inner.Count) throw new ArgumentException("The outlines of a ring need as many points.", nameof(inner));
            var first = b.VertexCount;
            RingFace(b, outer, inner, front, Vector3.UnitZ);
            RingFace(b, outer, inner, back, -Vector3.UnitZ);
            var sign = SignedArea(outer) > 0 ? 1 : -1;
            Sides(b, outer, back, front, smoothSides, sign);
            // The hole's wall faces the middle of the ring, hence the opposite sign; this relies
            // on inner winding like outer.
            Sides(b, inner, back, front, smoothSides, -sign);
            if (place.HasValue) b.Transform(place.Value, first);
        }

        static void Face(MeshBuilder b, IReadOnlyList<Vector2> outline, Vector2 centre, float z, Vector3 normal)
        {
            var bounds = Bounds(outline);
            var c = b.Vertex(new Vector3(centre, z), normal, Uv(centre, bounds));
            var ring = b.VertexCount;
            foreach (var p in outline) b.Vertex(new Vector3(p, z), normal, Uv(p, bounds));
            // A fan round the centre vertex; the modulo joins the last outline point back to the
            // first.
            for (var i = 0; i < outline.Count; i++) b.Triangle(c, ring + i, ring + (i + 1) % outline.Count);
        }

        static void RingFace(MeshBuilder b, IReadOnlyList<Vector2> outer, IReadOnlyList<Vector2> inner, float z, Vector3 normal)
        {
            // Both outlines are mapped with the outer one's bounds, so the texture runs on
            // unbroken from the rim to the hole.
            var bounds = Bounds(outer);
            var o = b.VertexCount;
            foreach (var p in outer) b.Vertex(new Vector3(p, z), normal, Uv(p, bounds));
            var i0 = b.VertexCount;
            foreach (var p in inner) b.Vertex(new Vector3(p, z), normal, Uv(p, bounds));
            var n = outer.Count;
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                b.Quad(o + i, o + j, i0 + j, i0 + i);
            }
        }

        // sign: +1 when the outward side of an edge is to its right for this outline's winding.
        static void Sides(MeshBuilder b, IReadOnlyList<Vector2> outline, float back, float front, bool smooth, int sign)
        {
            var n = outline.Count;
            var edgeNormals = new Vector2[n];
            for (var i = 0; i < n; i++)
            {
                var d = outline[(i + 1) % n] - outline[i];
                // Turns the edge a quarter to its right: direction (1, 0) gives (0, -1), which is
                // outward along the bottom of a counter-clockwise outline.
                var e = new Vector2(d.Y, -d.X) * sign;
                // Two equal neighbouring points give an edge with no direction; a fixed normal
                // avoids normalising zero into NaN.
                edgeNormals[i] = e.LengthSquared() > 1e-14f ? Vector2.Normalize(e) : Vector2.UnitX;
            }
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                Vector2 ni, nj;
                if (smooth)
                {
                    // Each corner averages the normals of its two edges. The tiny offset keeps the
                    // sum from being zero where the edges fold straight back.
                    ni = Vector2.Normalize(edgeNormals[i] + edgeNormals[(i + n - 1) % n] + new Vector2(1e-6f, 0));
                    nj = Vector2.Normalize(edgeNormals[i] + edgeNormals[j] + new Vector2(1e-6f, 0));
                }
                else ni = nj = edgeNormals[i];
                var u0 = (float)i / n;
                var u1 = (float)(i + 1) / n;
                // Every edge gets four vertices of its own: flat sides keep hard corners, and the
                // closing edge can end at u = 1 instead of running back to 0.
                var a = b.Vertex(new Vector3(outline[i], back), new Vector3(ni, 0), new Vector2(u0, 0));
                var c = b.Vertex(new Vector3(outline[j], back), new Vector3(nj, 0), new Vector2(u1, 0));
                var d2 = b.Vertex(new Vector3(outline[j], front), new Vector3(nj, 0), new Vector2(u1, 1));
                var e2 = b.Vertex(new Vector3(outline[i], front), new Vector3(ni, 0), new Vector2(u0, 1));
                b.Quad(a, c, d2, e2);
            }
        }

        /// <summary>
        /// Shoelace sum, positive for counter-clockwise outlines. The unit square (0,0), (1,0),
        /// (1,1), (0,1) adds 0 + 1 + 1 + 0 and halves to 1; reversed, it gives -1.
        /// </summary>
        public static float SignedArea(IReadOnlyList<Vector2> outline)
        {
            var area = 0f;
            for (var i = 0; i < outline.Count; i++)
            {
                var p = outline[i];
                var q = outline[(i + 1) % outline.Count];
                area += p.X * q.Y - q.X * p.Y;
            }
            return area * 0.5f;
        }

        static (Vector2 min, Vector2 size) Bounds(IReadOnlyList<Vector2> outline)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in outline)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            // The smallest size is kept above zero because Uv divides by it; an outline with no
            // width or height would otherwise break the coordinates.
            return (min, Vector2.Max(max - min, new Vector2(1e-6f)));
        }

        static Vector2 Uv(Vector2 p, (Vector2 min, Vector2 size) bounds) => (p - bounds.min) / bounds.size;
    }
}
