/*
 * Builds 2D regions as trees of immutable nodes that are asked for a signed distance one point at
 * a time. The static factories make the leaves, and the instance methods wrap existing shapes in a
 * new node without altering them, so one shape can serve in several combinations. A call to
 * Distance on the root runs down through the operands to the leaves, and each node merges or
 * adjusts what comes back. Boxes go the other way: each constructor works out its box once, from
 * its own geometry or from its operands' boxes, and passes it to the base class.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace ZendarAr.Masks
{
    /// <summary>
    /// A 2D region as a signed distance (negative inside, in the units of the points) with a box
    /// that holds it; painting only visits the box. The distances are evaluated for every pixel
    /// of every stroke while the app starts, so they are compiled optimised straight away.
    /// </summary>
    public abstract class Shape
    {
        /// <summary>
        /// Takes the finished box, so subclasses compute it in static helpers or inline
        /// expressions: their own fields are not yet set when the base constructor runs.
        /// </summary>
        protected Shape(Vector2 min, Vector2 max)
        {
            Min = min;
            Max = max;
        }

        /// <summary>
        /// Low and high corners of the box. It may be larger than the region but must not cut into
        /// it, because points outside it are not painted.
        /// </summary>
        public Vector2 Min { get; }
        public Vector2 Max { get; }

        public abstract float Distance(Vector2 p);

        public static Shape Circle(Vector2 c, float r) => new CircleShape(c, r);

        /// <summary>An ellipse with semi-axes <paramref name="rx"/>, <paramref name="ry"/>, turned by <paramref name="angle"/> radians.</summary>
        public static Shape Ellipse(Vector2 c, float rx, float ry, float angle = 0f) => new EllipseShape(c, rx, ry, angle);

        /// <summary>
        /// A stroke of one segment with equal radii, which gives the round ends.
        /// </summary>
        public static Shape Capsule(Vector2 a, Vector2 b, float r) => Stroke(new[] { a, b }, new[] { r, r });

        /// <summary>A brush stroke along a polyline whose half-width changes from point to point.</summary>
        public static Shape Stroke(IReadOnlyList<Vector2> points, IReadOnlyList<float> radii) => new StrokeShape(points, radii);

        /// <summary>A tapered stroke along a quadratic curve: thin at both ends, <paramref name="width"/> wide in the middle.</summary>
        public static Shape Swoosh(Vector2 from, Vector2 control, Vector2 to, float width, int steps = 16, float startWidth = 0.15f, float endWidth = 0.05f)
        {
            // Samples the curve at steps + 1 points, both ends included; steps is a divisor, so it
            // must be at least 1.
            var pts = new Vector2[steps + 1];
            var rs = new float[steps + 1];
            for (var i = 0; i <= steps; i++)
            {
                var t = (float)i / steps;
                var u = 1 - t;
                pts[i] = from * (u * u) + control * (2 * u * t) + to * (t * t);
                // The edge fraction switches abruptly at the middle, but the bell is 1 there and
                // cancels it, so the width does not jump. With width 0.1 and the default edges the
                // half-width runs from 0.0075 through 0.05 to 0.0025.
                var edge = t < 0.5f ? startWidth : endWidth;
                var bell = MathF.Sin(MathF.PI * t);
                rs[i] = width * 0.5f * (edge + (1 - edge) * bell);
            }
            return Stroke(pts, rs);
        }

        /// <summary>A closed polygon (any winding, simple).</summary>
        public static Shape Polygon(IReadOnlyList<Vector2> points) => new PolygonShape(points);

        /// <summary>A region given by a distance function of its own.</summary>
        public static Shape Custom(Func<Vector2, float> distance, Vector2 min, Vector2 max) => new CustomShape(distance, min, max);

        public Shape Union(Shape other) => new Combined(this, other, Combined.UNION, 0f);

        /// <summary>A union whose seams are rounded over <paramref name="k"/>.</summary>
        public Shape SmoothUnion(Shape other, float k) => new Combined(this, other, Combined.SMOOTH_UNION, k);

        public Shape Subtract(Shape other) => new Combined(this, other, Combined.SUBTRACT, 0f);

        public Shape Intersect(Shape other) => new Combined(this, other, Combined.INTERSECT, 0f);

        /// <summary>Grown by <paramref name="amount"/> (shrunk when negative).</summary>
        public Shape Offset(float amount) => new OffsetShape(this, amount);

        /// <summary>Mirrored across the vertical axis x = 0.</summary>
        public Shape Mirrored() => new MirroredShape(this);

        /// <summary>This shape and its mirror image.</summary>
        public Shape WithMirror() => Union(Mirrored());

        sealed class CircleShape : Shape
        {
            readonly Vector2 _c;
            readonly float _r;

            public CircleShape(Vector2 c, float r) : base(c - new Vector2(r), c + new Vector2(r))
            {
                _c = c;
                _r = r;
            }

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public override float Distance(Vector2 p) => Vector2.Distance(p, _c) - _r;
        }

        sealed class EllipseShape : Shape
        {
            readonly Vector2 _c;
            readonly float _rx, _ry, _sin, _cos;

            /// <summary>
            /// The larger semi-axis is used in both directions, so the box holds the ellipse at any
            /// angle.
            /// </summary>
            public EllipseShape(Vector2 c, float rx, float ry, float angle)
                : base(c - new Vector2(MathF.Max(rx, ry)), c + new Vector2(MathF.Max(rx, ry)))
            {
                _c = c;
                _rx = rx;
                _ry = ry;
                (_sin, _cos) = MathF.SinCos(angle);
            }

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public override float Distance(Vector2 p)
            {
                var d = p - _c;
                // Turns the point by the opposite of the angle, so that the ellipse lies along the
                // axes.
                var qx = d.X * _cos + d.Y * _sin;
                var qy = -d.X * _sin + d.Y * _cos;
                var ax = qx / _rx;
                var ay = qy / _ry;
                // k0 is 1 on the outline, and dividing by k1, which comes from the gradient, turns
                // the excess into a length. With rx 2 and ry 1, the local point (4, 0) gives k0 =
                // 2, k1 = 1 and a distance of 2. Away from the axes the result is an estimate,
                // though its sign and the outline itself hold.
                var k0 = MathF.Sqrt(ax * ax + ay * ay);
                var bx = ax / _rx;
                var by = ay / _ry;
                var k1 = MathF.Sqrt(bx * bx + by * by);
                // At the centre k1 is zero and the division would fail; the depth there is the
                // shorter semi-axis.
                return k1 < 1e-9f ? -MathF.Min(_rx, _ry) : k0 * (k0 - 1) / k1;
            }
        }

        sealed class StrokeShape : Shape
        {
            readonly Vector2[] _pts;
            readonly float[] _rs;

            /// <summary>
            /// Copies both lists, so later changes by the caller have no effect. There must be a
            /// radius for each point.
            /// </summary>
            public StrokeShape(IReadOnlyList<Vector2> points, IReadOnlyList<float> radii) : base(Low(points, radii), High(points, radii))
            {
                _pts = new Vector2[points.Count];
                _rs = new float[points.Count];
                for (var i = 0; i < _pts.Length; i++)
                {
                    _pts[i] = points[i];
                    _rs[i] = radii[i];
                }
            }

            static Vector2 Low(IReadOnlyList<Vector2> points, IReadOnlyList<float> radii)
            {
                var min = new Vector2(float.MaxValue);
                for (var i = 0; i < points.Count; i++) min = Vector2.Min(min, points[i] - new Vector2(radii[i]));
                return min;
            }

            static Vector2 High(IReadOnlyList<Vector2> points, IReadOnlyList<float> radii)
            {
                var max = new Vector2(float.MinValue);
                for (var i = 0; i < points.Count; i++) max = Vector2.Max(max, points[i] + new Vector2(radii[i]));
                return max;
            }

            /// <summary>
            /// Takes the smallest distance over the segments. At least two points are needed: with
            /// fewer, no segment is measured and each point counts as far outside.
            /// </summary>
            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public override float Distance(Vector2 p)
            {
                var best = float.MaxValue;
                var pts = _pts;
                var rs = _rs;
                for (var i = 0; i + 1 < pts.Length; i++)
                {
                    var a = pts[i];
                    var ab = pts[i + 1] - a;
                    var len2 = ab.LengthSquared();
                    // h is the place of the nearest point along the segment, from 0 to 1. Repeated
                    // points make a segment of no length, which is treated as a circle at its
                    // start rather than dividing by zero.
                    var h = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                    // The half-width is interpolated at the same h: radii 1 and 3 at h = 0.5 give
                    // 2.
                    var d = Vector2.Distance(p, a + ab * h) - (rs[i] + (rs[i + 1] - rs[i]) * h);
                    if (d < best) best = d;
                }
                return best;
            }
        }

        sealed class PolygonShape : Shape
        {
            readonly Vector2[] _v;

            public PolygonShape(IReadOnlyList<Vector2> points) : base(Low(points), High(points))
            {
                _v = new Vector2[points.Count];
                for (var i = 0; i < _v.Length; i++) _v[i] = points[i];
            }

            static Vector2 Low(IReadOnlyList<Vector2> points)
            {
                var min = new Vector2(float.MaxValue);
                foreach (var p in points) min = Vector2.Min(min, p);
                return min;
            }

            static Vector2 High(IReadOnlyList<Vector2> points)
            {
                var max = new Vector2(float.MinValue);
                foreach (var p in points) max = Vector2.Max(max, p);
                return max;
            }

            /// <summary>
            /// Finds the nearest edge for the size of the result and counts edge crossings for its
            /// sign. In the unit square, the point (0.5, 0.5) crosses one edge, so the sign flips
            /// once and the result is -0.5.
            /// </summary>
            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public override float Distance(Vector2 p)
            {
                var v = _v;
                var d = Vector2.DistanceSquared(p, v[0]);
                var sign = 1f;
                // j trails i by one and starts at the last corner, so the closing edge is covered
                // without repeating the first point.
                for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
                {
                    var e = v[j] - v[i];
                    var w = p - v[i];
                    var h = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
                    var b = w - e * h;
                    d = MathF.Min(d, b.LengthSquared());
                    // One end is tested with >= and the other with <, so a corner shared by two
                    // edges at the point's height is not counted twice.
                    var c1 = p.Y >= v[i].Y;
                    var c2 = p.Y < v[j].Y;
                    var c3 = e.X * w.Y > e.Y * w.X;
                    if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
                }
                // Squared distances are compared in the loop, leaving a single root for the end.
                return sign * MathF.Sqrt(d);
            }
        }

        sealed class CustomShape : Shape
        {
            readonly Func<Vector2, float> _distance;

            /// <summary>
            /// The box is taken as given, so the caller must make it hold the whole region.
            /// </summary>
            public CustomShape(Func<Vector2, float> distance, Vector2 min, Vector2 max) : base(min, max) => _distance = distance;

            public override float Distance(Vector2 p) => _distance(p);
        }

        sealed class Combined : Shape
        {
            public const int UNION = 0, SMOOTH_UNION = 1, SUBTRACT = 2, INTERSECT = 3;

            readonly Shape _a, _b;
            readonly int _op;
            readonly float _k;

            public Combined(Shape a, Shape b, int op, float k) : base(LowOf(a, b, op, k), HighOf(a, b, op, k))
            {
                _a = a;
                _b = b;
                _op = op;
                _k = k;
            }

            /// <summary>
            /// Cutting cannot enlarge the first shape, so its box is kept. An intersection of boxes
            /// that do not meet gives a low corner beyond the high one, meaning an empty region.
            /// Both unions share the last case; k is 0 for the plain one.
            /// </summary>
            static Vector2 LowOf(Shape a, Shape b, int op, float k) => op switch
            {
                SUBTRACT => a.Min,
                INTERSECT => Vector2.Max(a.Min, b.Min),
                _ => Vector2.Min(a.Min, b.Min) - new Vector2(k),
            };

            static Vector2 HighOf(Shape a, Shape b, int op, float k) => op switch
            {
                SUBTRACT => a.Max,
                INTERSECT => Vector2.Min(a.Max, b.Max),
                _ => Vector2.Max(a.Max, b.Max) + new Vector2(k),
            };

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public override float Distance(Vector2 p)
            {
                var da = _a.Distance(p);
                var db = _b.Distance(p);
                switch (_op)
                {
                    case UNION: return MathF.Min(da, db);
                    // Negating the second distance swaps its inside and outside: da = -0.02 and db
                    // = -0.05 give 0.05, so the point is cut away.
                    case SUBTRACT: return MathF.Max(da, -db);
                    case INTERSECT: return MathF.Max(da, db);
                    default:
                        // Where the distances differ by _k or more, h is 0 or 1 and this is the
                        // plain minimum. Between, it dips below by up to a quarter of _k: da = db
                        // = 0.01 with _k = 0.04 gives 0. That outward bulge is why the box is
                        // widened. Plain unions return earlier, so their zero never reaches this
                        // division.
                        var h = Math.Clamp(0.5f + 0.5f * (db - da) / _k, 0f, 1f);
                        return db + (da - db) * h - _k * h * (1 - h);
                }
            }
        }

        sealed class OffsetShape : Shape
        {
            readonly Shape _inner;
            readonly float _amount;

            /// <summary>
            /// Shrinking keeps the inner box, which still holds the smaller region.
            /// </summary>
            public OffsetShape(Shape inner, float amount)
                : base(inner.Min - new Vector2(MathF.Max(0, amount)), inner.Max + new Vector2(MathF.Max(0, amount)))
            {
                _inner = inner;
                _amount = amount;
            }

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public override float Distance(Vector2 p) => _inner.Distance(p) - _amount;
        }

        sealed class MirroredShape : Shape
        {
            readonly Shape _inner;

            /// <summary>
            /// Negating X reverses its order, so the low side comes from the inner high side: 0.2
            /// to 0.5 becomes -0.5 to -0.2.
            /// </summary>
            public MirroredShape(Shape inner) : base(new Vector2(-inner.Max.X, inner.Min.Y), new Vector2(-inner.Min.X, inner.Max.Y)) => _inner = inner;

            /// <summary>
            /// Reflects the point instead of the shape, which gives the same distance.
            /// </summary>
            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public override float Distance(Vector2 p) => _inner.Distance(new Vector2(-p.X, p.Y));
        }
    }
}
