using System;
using System.Numerics;
using Platform.AR;

namespace Tracking.Landmarks
{
    /// <summary>
    /// Reads a face's expression from its mesh points, in the frame of its eye line (so a tilted head reads the same):
    /// the gap between the inner lips over the mouth's width, each eye's lid gap over its width, and the brows' height
    /// over the eyes against the eye distance, each mapped from its rest value to its full value.
    /// </summary>
    public static class ExpressionReader
    {
        // Shares at rest and at the full amount, measured on the mesh's points.
        public const float MOUTH_CLOSED = 0.04f, MOUTH_WIDE = 0.55f;
        public const float EYE_SHUT = 0.09f, EYE_OPEN = 0.26f;
        public const float BROWS_REST = 0.15f, BROWS_HIGH = 0.27f;

        public static ExpressionAmounts Read(ReadOnlySpan<Vector2> points)
        {
            var leftOuter = points[MeshPoints.LEFT_EYE_OUTER];
            var rightOuter = points[MeshPoints.RIGHT_EYE_OUTER];
            var across = rightOuter - leftOuter;
            var eyes = across.Length();
            if (!(eyes > 1e-3f)) return ExpressionAmounts.Neutral;
            var x = across / eyes;
            // Down the face, at right angles to the eye line (y runs down in the picture).
            var down = new Vector2(-x.Y, x.X);

            var mouthWidth = MathF.Abs(Vector2.Dot(points[MeshPoints.RIGHT_MOUTH_CORNER] - points[MeshPoints.LEFT_MOUTH_CORNER], x));
            var mouth = mouthWidth > 1e-3f ? Vector2.Dot(points[MeshPoints.LOWER_LIP_INNER] - points[MeshPoints.UPPER_LIP_INNER], down) / mouthWidth : 0f;
            var left = Eye(points, MeshPoints.LEFT_EYE_OUTER, MeshPoints.LEFT_EYE_INNER, MeshPoints.LEFT_EYE_UPPER, MeshPoints.LEFT_EYE_LOWER, x, down);
            var right = Eye(points, MeshPoints.RIGHT_EYE_OUTER, MeshPoints.RIGHT_EYE_INNER, MeshPoints.RIGHT_EYE_UPPER, MeshPoints.RIGHT_EYE_LOWER, x, down);
            var leftBrow = Vector2.Dot(points[MeshPoints.LEFT_EYE_UPPER] - points[MeshPoints.LEFT_BROW_MIDDLE], down);
            var rightBrow = Vector2.Dot(points[MeshPoints.RIGHT_EYE_UPPER] - points[MeshPoints.RIGHT_BROW_MIDDLE], down);
            var brows = 0.5f * (leftBrow + rightBrow) / eyes;
            return new ExpressionAmounts(
                Share(mouth, MOUTH_CLOSED, MOUTH_WIDE),
                Share(left, EYE_SHUT, EYE_OPEN),
                Share(right, EYE_SHUT, EYE_OPEN),
                Share(brows, BROWS_REST, BROWS_HIGH));
        }

        static float Eye(ReadOnlySpan<Vector2> points, int outer, int inner, int upper, int lower, Vector2 x, Vector2 down)
        {
            var width = MathF.Abs(Vector2.Dot(points[inner] - points[outer], x));
            return width > 1e-3f ? Vector2.Dot(points[lower] - points[upper], down) / width : 0f;
        }

        static float Share(float value, float rest, float full) => Math.Clamp((value - rest) / (full - rest), 0f, 1f);
    }
}
