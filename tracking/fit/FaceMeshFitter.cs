using System;
using System.Numerics;
using Platform.AR;
using Tracking.Pose;

namespace Tracking.Fit
{
    /// <summary>
    /// Bends the canonical face so that the places of the face mesh's points on it (<see cref="MeshLayout"/>) land on
    /// the points seen in the picture: each point's ray is met with the face plane at the depth of its place, which gives
    /// where that point is on this person's face; the offsets from the places are spread over the canonical face by a
    /// thin-plate spline in the face plane. The outline's points are among them, so the face's edge follows the real
    /// contour. A vertex on the front of the face takes the front's depth where it has gone (it slides over the face);
    /// the others keep their depth; UVs stay the canonical ones. One fitter per thread.
    /// </summary>
    public sealed class FaceMeshFitter
    {
        /// <summary>Offsets larger than this (metres) are taken as a point gone astray and cut down.</summary>
        public const float MAX_OFFSET = 0.05f;

        // Rays that meet the face plane at a grazing angle are met with a plane facing the camera instead.
        const float MIN_FACING = 0.3f;

        readonly MeshLayout _layout;
        readonly Vector2[] _offsets;
        // The offsets' x and y apart, for the spline's sums over rows of weights.
        readonly float[] _offsetX, _offsetY;

        // Vertices on the front of the face (seen from straight ahead): they slide over it.
        static readonly bool[] FRONT = FrontVertices();
        readonly bool[] _front = FRONT;
        const float ON_FRONT = 0.001f;

        public FaceMeshFitter(MeshLayout layout)
        {
            _layout = layout ?? throw new ArgumentNullException(nameof(layout));
            _offsets = new Vector2[layout.Controls.Length];
            _offsetX = new float[_offsets.Length];
            _offsetY = new float[_offsets.Length];
        }

        static bool[] FrontVertices()
        {
            var rest = CanonicalFace.Vertices;
            var front = new bool[rest.Length];
            for (var v = 0; v < rest.Length; v++)
                front[v] = FrontDepth.Canonical.TryAt(rest[v].X, rest[v].Y, out var depth) && rest[v].Z >= depth - ON_FRONT;
            return front;
        }

        // The depth of the front where the vertex has gone, less the little it stood off the front at rest.
        static float FrontZ(Vector3 rest, float dx, float dy)
        {
            var field = FrontDepth.Canonical;
            if (!field.TryAt(rest.X, rest.Y, out var before) || !field.TryAt(rest.X + dx, rest.Y + dy, out var after)) return rest.Z;
            return rest.Z + (after - before);
        }

        /// <summary>The offsets (face plane, metres) of the last fit, one per control point of the layout.</summary>
        public ReadOnlySpan<Vector2> Offsets => _offsets;

        /// <summary>Writes the fitted face (face space, <see cref="CanonicalFace.VertexCount"/> vertices) into <paramref name="vertices"/>.</summary>
        public void Fit(ReadOnlySpan<Vector2> points, in HeadPose pose, CameraProjection projection, Vector3[] vertices)
        {
            var places = _layout.Places;
            var model = _layout.Pose.Points;
            if (points.Length != places.Length) throw new ArgumentException("Expected " + places.Length + " points.", nameof(points));
            if (vertices == null || vertices.Length < CanonicalFace.VertexCount) throw new ArgumentException("The vertex array is too short.", nameof(vertices));
            var inverse = Quaternion.Conjugate(pose.Rotation);
            var normal = FaceSpace.DirectionToCamera(pose.Rotation, Vector3.UnitZ);
            var controls = _layout.Controls;
            for (var c = 0; c < controls.Length; c++)
            {
                var k = controls[c];
                // The plane through the point's depth on the canonical face: where the mesh vertex there has to be.
                var anchor = FaceSpace.ToCamera(pose.Position, pose.Rotation, new Vector3(model[k].X, model[k].Y, places[k].Z));
                var ray = projection.RayThrough(points[k].X, points[k].Y);
                var facing = Vector3.Dot(normal, Vector3.Normalize(ray));
                var t = MathF.Abs(facing) >= MIN_FACING
                    ? Vector3.Dot(normal, anchor) / Vector3.Dot(normal, ray)
                    : anchor.Z;
                var onFace = Vector3.Transform(t * ray - pose.Position, inverse) * FaceSpace.MIRROR;
                var offset = new Vector2(onFace.X - places[k].X, onFace.Y - places[k].Y);
                var length = offset.Length();
                if (!(length <= MAX_OFFSET)) offset = float.IsFinite(length) ? offset * (MAX_OFFSET / length) : Vector2.Zero;
                _offsets[c] = offset;
                _offsetX[c] = offset.X;
                _offsetY[c] = offset.Y;
            }

            var rest = CanonicalFace.Vertices;
            var w = _layout.Weights.Weights;
            var n = controls.Length;
            for (var v = 0; v < rest.Length; v++)
            {
                var (dx, dy) = Spread(w.AsSpan(v * n, n), _offsetX, _offsetY);
                vertices[v] = new Vector3(rest[v].X + dx, rest[v].Y + dy, _front[v] ? FrontZ(rest[v], dx, dy) : rest[v].Z);
            }
        }

        // The weighted sums of both offsets' parts over one vertex's row of weights.
        static (float X, float Y) Spread(ReadOnlySpan<float> weights, ReadOnlySpan<float> x, ReadOnlySpan<float> y)
        {
            var k = 0;
            float dx = 0, dy = 0;
            if (Vector.IsHardwareAccelerated && weights.Length >= Vector<float>.Count)
            {
                Vector<float> sx = Vector<float>.Zero, sy = Vector<float>.Zero;
                for (; k <= weights.Length - Vector<float>.Count; k += Vector<float>.Count)
                {
                    var wk = new Vector<float>(weights.Slice(k));
                    sx += wk * new Vector<float>(x.Slice(k));
                    sy += wk * new Vector<float>(y.Slice(k));
                }
                dx = Vector.Sum(sx);
                dy = Vector.Sum(sy);
            }
            for (; k < weights.Length; k++)
            {
                dx += weights[k] * x[k];
                dy += weights[k] * y[k];
            }
            return (dx, dy);
        }
    }
}
