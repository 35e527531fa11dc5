using System;
using System.Numerics;

namespace Tracking.Fit
{
    /// <summary>
    /// A thin-plate spline through a fixed set of control points in the plane, worked out once as
    /// weights: the spline's value at query point q is Σ Weights[q, k] · value[k], for any values
    /// given at the control points. With <c>smoothing</c> &gt; 0 the spline passes near rather than
    /// through noisy values.
    /// </summary>
    public sealed class ThinPlateWeights
    {
        // Kernel lengths are in units of this, so the kernel's logarithm stays well scaled.
        const double UNIT = 0.1;

        public ThinPlateWeights(Vector2[] controls, Vector2[] queries, double smoothing)
        {
            var n = controls.Length;
            if (n < 3) throw new ArgumentException("A thin-plate spline needs three control points.", nameof(controls));
            ControlCount = n;
            QueryCount = queries.Length;
            var size = n + 3;
            var l = new double[size, size];
            for (var i = 0; i < n; i++)
            {
                for (var j = 0; j < n; j++) l[i, j] = i == j ? smoothing : Kernel(controls[i], controls[j]);
                l[i, n] = 1;
                l[i, n + 1] = controls[i].X / UNIT;
                l[i, n + 2] = controls[i].Y / UNIT;
                l[n, i] = 1;
                l[n + 1, i] = controls[i].X / UNIT;
                l[n + 2, i] = controls[i].Y / UNIT;
            }
            var inverse = Invert(l, size);
            Weights = new float[queries.Length * n];
            var row = new double[size];
            for (var q = 0; q < queries.Length; q++)
            {
                for (var i = 0; i < n; i++) row[i] = Kernel(queries[q], controls[i]);
                row[n] = 1;
                row[n + 1] = queries[q].X / UNIT;
                row[n + 2] = queries[q].Y / UNIT;
                for (var k = 0; k < n; k++)
                {
                    var sum = 0.0;
                    for (var i = 0; i < size; i++) sum += row[i] * inverse[i, k];
                    Weights[q * n + k] = (float)sum;
                }
            }
        }

        public int ControlCount { get; }
        public int QueryCount { get; }

        /// <summary>Row-major: query q's weights are [q · ControlCount, (q + 1) · ControlCount).</summary>
        public float[] Weights { get; }

        static double Kernel(Vector2 a, Vector2 b)
        {
            var r2 = Vector2.DistanceSquared(a, b) / (UNIT * UNIT);
            return r2 < 1e-20 ? 0 : 0.5 * r2 * Math.Log(r2);
        }

        // Gauss-Jordan with partial pivoting; the system is small (control points + 3).
        static double[,] Invert(double[,] a, int n)
        {
            var m = (double[,])a.Clone();
            var inv = new double[n, n];
            for (var i = 0; i < n; i++) inv[i, i] = 1;
            for (var col = 0; col < n; col++)
            {
                var pivot = col;
                for (var r = col + 1; r < n; r++)
                    if (Math.Abs(m[r, col]) > Math.Abs(m[pivot, col])) pivot = r;
                if (Math.Abs(m[pivot, col]) < 1e-14) throw new InvalidOperationException("The control points are degenerate (collinear or repeated).");
                if (pivot != col)
                    for (var c = 0; c < n; c++)
                    {
                        (m[col, c], m[pivot, c]) = (m[pivot, c], m[col, c]);
                        (inv[col, c], inv[pivot, c]) = (inv[pivot, c], inv[col, c]);
                    }
                var d = m[col, col];
                for (var c = 0; c < n; c++)
                {
                    m[col, c] /= d;
                    inv[col, c] /= d;
                }
                for (var r = 0; r < n; r++)
                {
                    if (r == col) continue;
                    var f = m[r, col];
                    if (f == 0) continue;
                    for (var c = 0; c < n; c++)
                    {
                        m[r, c] -= f * m[col, c];
                        inv[r, c] -= f * inv[col, c];
                    }
                }
            }
            return inv;
        }
    }
}
