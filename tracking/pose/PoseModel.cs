using System;
using System.Numerics;
using Platform.AR;

namespace Tracking.Pose
{
    /// <summary>
    /// The 3D landmark places the head pose is solved against, in face space: the proportions of an
    /// average face (the landmark model's mean shape, laid onto the canonical face by a best-fit
    /// similarity) with the depth of the canonical face at each point. The canonical face's own
    /// landmark places are a design layout, not a measured face; solving against them would tilt
    /// every head to explain the difference.
    /// </summary>
    public sealed class PoseModel
    {
        /// <summary>The points the pose is solved from: brows, nose, eyes and mouth (the jaw line is the face's silhouette, which slides as the head turns).</summary>
        public const int FIRST_POSE_POINT = CanonicalLandmarks.LEFT_BROW_FIRST;

        public PoseModel(Vector3[] points)
        {
            if (points == null || points.Length != CanonicalLandmarks.COUNT) throw new ArgumentException("A pose model has " + CanonicalLandmarks.COUNT + " points.", nameof(points));
            Points = points;
        }

        public Vector3[] Points { get; }

        /// <summary>The canonical landmark places themselves.</summary>
        public static PoseModel Canonical() => new PoseModel((Vector3[])CanonicalLandmarks.Points.Clone());

        /// <summary>
        /// From a mean shape in picture coordinates (x right, y down, any scale and offset), e.g. the
        /// landmark model's starting shape in its unit box.
        /// </summary>
        public static PoseModel FromMeanShape(ReadOnlySpan<Vector2> meanShape)
        {
            if (meanShape.Length != CanonicalLandmarks.COUNT) throw new ArgumentException("A mean shape has " + CanonicalLandmarks.COUNT + " points.", nameof(meanShape));
            var layout = CanonicalLandmarks.Points;
            var from = new Vector2[meanShape.Length];
            for (var i = 0; i < from.Length; i++) from[i] = new Vector2(meanShape[i].X, -meanShape[i].Y);
            var fit = Similarity2D.Fit(from, layout, FIRST_POSE_POINT, CanonicalLandmarks.COUNT);
            var points = new Vector3[CanonicalLandmarks.COUNT];
            for (var i = 0; i < points.Length; i++)
            {
                var p = fit.Apply(from[i]);
                points[i] = new Vector3(p, layout[i].Z);
            }
            return new PoseModel(points);
        }
    }
}
