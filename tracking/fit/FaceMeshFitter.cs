using System;
using System.Numerics;
using Tracking.Pose;
using Platform.AR;

namespace Tracking.Fit
{
    /// <summary>
    /// Bends the canonical face so that its landmark places land on the landmarks seen in the
    /// picture: each landmark's ray is met with the face plane (face-space z of the pose model's
    /// point), which gives where that landmark is on this person's face; the offsets from the
    /// canonical places are spread over the mesh by a thin-plate spline in the face plane. Depth
    /// and UVs stay the canonical ones. One fitter per thread.
    /// </summary>
    public sealed class FaceMeshFitter
    {
        /// <summary>Offsets larger than this (metres) are taken as a landmark gone astray and cut down.</summary>
        public const float MAX_OFFSET = 0.05f;

        // Rays that meet the face plane at a grazing angle are met with a plane facing the camera instead.
        const float MIN_FACING = 0.3f;
        const double SMOOTHING = 0.02;

        readonly PoseModel _model;
        readonly ThinPlateWeights _weights;
        readonly Vector2[] _offsets = new Vector2[CanonicalLandmarks.COUNT];

        public FaceMeshFitter(PoseModel model)
        {
            _model = model ?? throw new ArgumentNullException(nameof(model));
            _weights = SharedWeights.Value;
        }

        static readonly Lazy<ThinPlateWeights> SharedWeights = new Lazy<ThinPlateWeights>(() =>
        {
            var controls = new Vector2[CanonicalLandmarks.COUNT];
            for (var i = 0; i < controls.Length; i++) controls[i] = new Vector2(CanonicalLandmarks.Points[i].X, CanonicalLandmarks.Points[i].Y);
            var vertices = CanonicalFace.Vertices;
            var queries = new Vector2[vertices.Length];
            for (var i = 0; i < queries.Length; i++) queries[i] = new Vector2(vertices[i].X, vertices[i].Y);
            return new ThinPlateWeights(controls, queries, SMOOTHING);
        });

        /// <summary>The landmark offsets (face plane, metres) of the last fit.</summary>
        public ReadOnlySpan<Vector2> Offsets => _offsets;

        /// <summary>Writes the fitted face (face space, <see cref="CanonicalFace.VertexCount"/> vertices) into <paramref name="vertices"/>.</summary>
        public void Fit(ReadOnlySpan<Vector2> landmarks, in HeadPose pose, CameraProjection projection, Vector3[] vertices)
        {
            if (landmarks.Length != CanonicalLandmarks.COUNT) throw new ArgumentException("Expected " + CanonicalLandmarks.COUNT + " landmarks.", nameof(landmarks));
            if (vertices == null || vertices.Length < CanonicalFace.VertexCount) throw new ArgumentException("The vertex array is too short.", nameof(vertices));
            var inverse = Quaternion.Conjugate(pose.Rotation);
            var normal = FaceSpace.DirectionToCamera(pose.Rotation, Vector3.UnitZ);
            var layout = CanonicalLandmarks.Points;
            for (var k = 0; k < CanonicalLandmarks.COUNT; k++)
            {
                // The plane through the landmark's canonical depth: where the mesh vertex there has to be.
                var anchor = FaceSpace.ToCamera(pose.Position, pose.Rotation, new Vector3(_model.Points[k].X, _model.Points[k].Y, layout[k].Z));
                var ray = projection.RayThrough(landmarks[k].X, landmarks[k].Y);
                var facing = Vector3.Dot(normal, Vector3.Normalize(ray));
                var t = MathF.Abs(facing) >= MIN_FACING
                    ? Vector3.Dot(normal, anchor) / Vector3.Dot(normal, ray)
                    : anchor.Z;
                var onFace = Vector3.Transform(t * ray - pose.Position, inverse) * FaceSpace.MIRROR;
                var offset = new Vector2(onFace.X - layout[k].X, onFace.Y - layout[k].Y);
                var length = offset.Length();
                if (!(length <= MAX_OFFSET)) offset = float.IsFinite(length) ? offset * (MAX_OFFSET / length) : Vector2.Zero;
                _offsets[k] = offset;
            }

            var rest = CanonicalFace.Vertices;
            var w = _weights.Weights;
            var n = CanonicalLandmarks.COUNT;
            for (var v = 0; v < rest.Length; v++)
            {
                float dx = 0, dy = 0;
                var row = v * n;
                for (var k = 0; k < n; k++)
                {
                    var weight = w[row + k];
                    dx += weight * _offsets[k].X;
                    dy += weight * _offsets[k].Y;
                }
                vertices[v] = new Vector3(rest[v].X + dx, rest[v].Y + dy, rest[v].Z);
            }
        }
    }
}
