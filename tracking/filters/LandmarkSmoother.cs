using System;
using System.Numerics;

namespace Tracking.Filters
{
    /// <summary>
    /// Smooths a face's landmarks in two parts: where the face is (the similarity, fitted over all points, that lays the
    /// mean shape on them: its centre and its scaled turn) and its shape in its own frame (each point's place relative to
    /// that similarity). Moving the head moves the first only, which, fitted over every point, hardly jitters and is
    /// filtered lightly; the shape does not move with the head and can be filtered hard without a moving face lagging.
    /// Each part is a one-euro filter whose cut-off rises with its speed (per face width per second).
    /// </summary>
    public sealed class LandmarkSmoother
    {
        readonly Vector2[] _mean;
        readonly float _meanNorm;
        readonly OneEuroFilter _place;
        readonly OneEuroFilter _shape;
        readonly float[] _placeValues = new float[4];
        readonly float[] _shapeValues;
        readonly float _beta;

        /// <param name="meanShape">The predictor's average face (any scale and offset).</param>
        /// <param name="minCutoff">Cut-off at rest, Hz.</param>
        /// <param name="beta">Rise of the cut-off per face width per second of speed.</param>
        public LandmarkSmoother(ReadOnlySpan<Vector2> meanShape, float minCutoff, float beta)
        {
            _mean = new Vector2[meanShape.Length];
            var centre = Vector2.Zero;
            foreach (var p in meanShape) centre += p;
            centre /= meanShape.Length;
            for (var i = 0; i < _mean.Length; i++)
            {
                _mean[i] = meanShape[i] - centre;
                _meanNorm += _mean[i].LengthSquared();
            }
            if (!(_meanNorm > 0)) throw new ArgumentException("The mean shape's points all coincide.", nameof(meanShape));
            _beta = beta;
            _place = new OneEuroFilter(4, minCutoff, beta, groupSize: 2);
            _shape = new OneEuroFilter(2 * _mean.Length, minCutoff, beta, groupSize: 2);
            _shapeValues = new float[2 * _mean.Length];
        }

        public int Count => _mean.Length;

        public void Reset()
        {
            _place.Reset();
            _shape.Reset();
        }

        /// <summary>Writes the smoothed landmarks of the raw ones at <paramref name="time"/> seconds, for a face <paramref name="faceSize"/> pixels wide.</summary>
        public void Smooth(ReadOnlySpan<Vector2> raw, Span<Vector2> smoothed, float faceSize, double time)
        {
            if (raw.Length != _mean.Length || smoothed.Length < _mean.Length) throw new ArgumentException("Expected " + _mean.Length + " landmarks.");
            var centre = Vector2.Zero;
            foreach (var p in raw) centre += p;
            centre /= raw.Length;
            float dot = 0, cross = 0;
            for (var i = 0; i < raw.Length; i++)
            {
                var q = raw[i] - centre;
                dot += _mean[i].X * q.X + _mean[i].Y * q.Y;
                cross += _mean[i].X * q.Y - _mean[i].Y * q.X;
            }
            // raw ≈ centre + [a −b; b a] · mean: a, b in pixels per unit of the mean shape.
            var a = dot / _meanNorm;
            var b = cross / _meanNorm;
            var scale2 = a * a + b * b;
            if (!(scale2 > 1e-12f) || !float.IsFinite(centre.X + centre.Y))
            {
                raw.CopyTo(smoothed);
                return;
            }
            var width = Math.Max(faceSize, 1f);
            _place.Beta = _beta / width;
            _placeValues[0] = centre.X;
            _placeValues[1] = centre.Y;
            _placeValues[2] = a;
            _placeValues[3] = b;
            _place.Filter(_placeValues, time);

            // The shape in the face's own frame, in units of the mean shape: [a −b; b a]⁻¹ · (raw − centre).
            for (var i = 0; i < raw.Length; i++)
            {
                var q = raw[i] - centre;
                _shapeValues[2 * i] = (a * q.X + b * q.Y) / scale2;
                _shapeValues[2 * i + 1] = (a * q.Y - b * q.X) / scale2;
            }
            _shape.Beta = _beta * MathF.Sqrt(scale2) / width;
            _shape.Filter(_shapeValues, time);

            var c = new Vector2(_placeValues[0], _placeValues[1]);
            float sa = _placeValues[2], sb = _placeValues[3];
            for (var i = 0; i < raw.Length; i++)
            {
                float u = _shapeValues[2 * i], v = _shapeValues[2 * i + 1];
                smoothed[i] = c + new Vector2(sa * u - sb * v, sb * u + sa * v);
            }
        }
    }
}
