using System;
using System.Numerics;
using Platform.AR;

namespace Tracking.Pose
{
    /// <summary>
    /// Solves a head's pose from its landmarks against a <see cref="PoseModel"/> for a pinhole
    /// <see cref="CameraProjection"/>: the rotation and translation that put the model's points nearest
    /// the landmarks in the picture (least squares in pixels, the objective of a perspective-n-point
    /// solve), by damped Gauss-Newton steps. The last frame's pose starts it; without one, a
    /// closed-form scaled-orthographic fit does. Allocates nothing; one solver per thread.
    /// </summary>
    public sealed class HeadPoseSolver
    {
        // Most Gauss-Newton steps of a solve; it stops early once a step is this small (two or three from last frame's pose).
        const int MAX_STEPS = 30;
        const double SMALL_TURN = 1e-7;
        const double SMALL_SHIFT = 1e-8;

        readonly PoseModel _model;
        readonly int[] _ids;
        readonly int _count;
        // The model's points from the first pose point on, as doubles: x, y, z per point.
        readonly double[] _points;
        readonly double[] _centroid = new double[3];

        public HeadPoseSolver(PoseModel model)
        {
            _model = model ?? throw new ArgumentNullException(nameof(model));
            _ids = model.SolveFrom;
            _count = _ids.Length;
            _points = new double[3 * _count];
            for (var i = 0; i < _count; i++)
            {
                var p = model.Points[_ids[i]];
                _points[3 * i] = p.X;
                _points[3 * i + 1] = p.Y;
                _points[3 * i + 2] = p.Z;
                _centroid[0] += p.X / _count;
                _centroid[1] += p.Y / _count;
                _centroid[2] += p.Z / _count;
            }
        }

        public PoseModel Model => _model;

        /// <summary>
        /// The pose for the model's landmarks in picture pixels (continuous: pixel (i, j) covers [i, i+1) × [j, j+1)).
        /// <paramref name="guess"/>, when valid, starts the solver from the last frame's pose.
        /// </summary>
        public HeadPose Solve(ReadOnlySpan<Vector2> landmarks, CameraProjection projection, in HeadPose guess)
        {
            if (landmarks.Length != _model.Count) throw new ArgumentException("Expected " + _model.Count + " landmarks.", nameof(landmarks));
            var camera = new Pinhole(projection);
            var pose = default(HeadPose);
            var guessed = guess.Valid && guess.T2 > 0;
            if (guessed)
            {
                pose = guess;
                Refine(landmarks, camera, ref pose, MAX_STEPS);
                SolverSpace.ToScene(ref pose, _model, landmarks, projection);
            }
            // A guess far from the truth (a cut, a fast turn) can leave the steps in the wrong valley.
            if (!guessed || !pose.Valid || pose.Error > 0.08f * projection.Height)
            {
                var fresh = default(HeadPose);
                if (ClosedForm(landmarks, camera, ref fresh))
                {
                    Refine(landmarks, camera, ref fresh, MAX_STEPS);
                    SolverSpace.ToScene(ref fresh, _model, landmarks, projection);
                    if (fresh.Valid && (!pose.Valid || fresh.Error < pose.Error)) pose = fresh;
                }
            }
            return pose;
        }

        readonly struct Pinhole
        {
            public Pinhole(CameraProjection projection)
            {
                F = projection.FocalPixels;
                Cx = 0.5 * projection.Width;
                Cy = 0.5 * projection.Height;
            }

            public readonly double F, Cx, Cy;
        }

        /// <summary>
        /// Scaled orthographic fit: the affine map of the model's points onto the landmarks by least squares, its two
        /// rows made the nearest orthonormal pair (the rotation's first rows), its scale the depth.
        /// </summary>
        bool ClosedForm(ReadOnlySpan<Vector2> landmarks, in Pinhole camera, ref HeadPose pose)
        {
            double mu = 0, mv = 0;
            for (var i = 0; i < _count; i++)
            {
                mu += landmarks[_ids[i]].X;
                mv += landmarks[_ids[i]].Y;
            }
            mu /= _count;
            mv /= _count;
            // Normal equations C · m = b for each row m of the 2 × 3 map: C the model points' scatter.
            Span<double> c = stackalloc double[9];
            Span<double> bu = stackalloc double[3];
            Span<double> bv = stackalloc double[3];
            for (var i = 0; i < _count; i++)
            {
                double x = _points[3 * i] - _centroid[0], y = _points[3 * i + 1] - _centroid[1], z = _points[3 * i + 2] - _centroid[2];
                double u = landmarks[_ids[i]].X - mu, v = landmarks[_ids[i]].Y - mv;
                c[0] += x * x; c[1] += x * y; c[2] += x * z;
                c[4] += y * y; c[5] += y * z; c[8] += z * z;
                bu[0] += x * u; bu[1] += y * u; bu[2] += z * u;
                bv[0] += x * v; bv[1] += y * v; bv[2] += z * v;
            }
            c[3] = c[1]; c[6] = c[2]; c[7] = c[5];
            if (!Solve3(c, bu) || !Solve3(c, bv)) return false;
            var a = new Vector3D(bu[0], bu[1], bu[2]);
            var b = new Vector3D(bv[0], bv[1], bv[2]);
            var scale = 0.5 * (a.Length + b.Length);
            if (!(scale > 0)) return false;
            a = a.Normalised;
            b = b.Normalised;
            // The nearest orthonormal pair: the bisectors of a and b, turned back by 45° each way.
            var sum = (a + b).Normalised;
            var difference = (a - b).Normalised;
            var r1 = (sum + difference) * (1 / Math.Sqrt(2));
            var r2 = (sum - difference) * (1 / Math.Sqrt(2));
            var r3 = Vector3D.Cross(r1, r2);
            if (double.IsNaN(r3.X + r3.Y + r3.Z)) return false;
            Span<double> r = stackalloc double[9] { r1.X, r1.Y, r1.Z, r2.X, r2.Y, r2.Z, r3.X, r3.Y, r3.Z };
            FromMatrix(r, out pose.Qw, out pose.Qx, out pose.Qy, out pose.Qz);
            // The model's centroid lands on the landmarks' centroid at the depth the scale gives.
            var depth = camera.F / scale;
            var rx = r[0] * _centroid[0] + r[1] * _centroid[1] + r[2] * _centroid[2];
            var ry = r[3] * _centroid[0] + r[4] * _centroid[1] + r[5] * _centroid[2];
            var rz = r[6] * _centroid[0] + r[7] * _centroid[1] + r[8] * _centroid[2];
            pose.T0 = (mu - camera.Cx) / camera.F * depth - rx;
            pose.T1 = (mv - camera.Cy) / camera.F * depth - ry;
            pose.T2 = depth - rz;
            return pose.T2 > 0;
        }

        /// <summary>Damped Gauss-Newton on the squared pixel distances; the turn is a small rotation applied on the left.</summary>
        void Refine(ReadOnlySpan<Vector2> landmarks, in Pinhole camera, ref HeadPose pose, int steps)
        {
            Span<double> r = stackalloc double[9];
            Span<double> h = stackalloc double[36];
            Span<double> g = stackalloc double[6];
            Span<double> damped = stackalloc double[36];
            Span<double> delta = stackalloc double[6];
            Span<double> ju = stackalloc double[6];
            Span<double> jv = stackalloc double[6];
            var cost = Cost(landmarks, camera, pose);
            var lambda = 1e-3;
            for (var step = 0; step < steps && double.IsFinite(cost); step++)
            {
                SolverSpace.Matrix(pose.Qw, pose.Qx, pose.Qy, pose.Qz, r);
                h.Clear();
                g.Clear();
                for (var i = 0; i < _count; i++)
                {
                    double x = _points[3 * i], y = _points[3 * i + 1], z = _points[3 * i + 2];
                    var ax = r[0] * x + r[1] * y + r[2] * z;
                    var ay = r[3] * x + r[4] * y + r[5] * z;
                    var az = r[6] * x + r[7] * y + r[8] * z;
                    double px = ax + pose.T0, py = ay + pose.T1, pz = az + pose.T2;
                    if (!(pz > 1e-6)) return;
                    var iz = 1 / pz;
                    var fu = camera.F * iz;
                    var ru = camera.F * px * iz + camera.Cx - landmarks[_ids[i]].X;
                    var rv = camera.F * py * iz + camera.Cy - landmarks[_ids[i]].Y;
                    // d(pixel)/d(point) = f/z · [1 0 −x/z; 0 1 −y/z]; d(point)/d(turn) = −[a]×, d(point)/d(shift) = I.
                    double ux = fu, uz = -fu * px * iz, vy = fu, vz = -fu * py * iz;
                    ju[0] = uz * ay; ju[1] = ux * az - uz * ax; ju[2] = -ux * ay;
                    ju[3] = ux; ju[4] = 0; ju[5] = uz;
                    jv[0] = vz * ay - vy * az; jv[1] = -vz * ax; jv[2] = vy * ax;
                    jv[3] = 0; jv[4] = vy; jv[5] = vz;
                    for (var a = 0; a < 6; a++)
                    {
                        g[a] += ju[a] * ru + jv[a] * rv;
                        for (var b = a; b < 6; b++) h[a * 6 + b] += ju[a] * ju[b] + jv[a] * jv[b];
                    }
                }
                for (var a = 0; a < 6; a++)
                    for (var b = 0; b < a; b++) h[a * 6 + b] = h[b * 6 + a];

                var improved = false;
                for (var attempt = 0; attempt < 8 && !improved; attempt++)
                {
                    h.CopyTo(damped);
                    for (var a = 0; a < 6; a++) damped[a * 6 + a] += lambda * Math.Max(h[a * 6 + a], 1e-12);
                    for (var a = 0; a < 6; a++) delta[a] = -g[a];
                    if (!Cholesky6(damped, delta)) { lambda *= 10; continue; }
                    var trial = pose;
                    Apply(ref trial, delta);
                    var trialCost = Cost(landmarks, camera, trial);
                    if (trialCost <= cost)
                    {
                        pose = trial;
                        cost = trialCost;
                        lambda = Math.Max(lambda * 0.1, 1e-9);
                        improved = true;
                    }
                    else lambda *= 10;
                }
                if (!improved) return;
                var turn = delta[0] * delta[0] + delta[1] * delta[1] + delta[2] * delta[2];
                var shift = delta[3] * delta[3] + delta[4] * delta[4] + delta[5] * delta[5];
                if (turn < SMALL_TURN * SMALL_TURN && shift < SMALL_SHIFT * SMALL_SHIFT) return;
            }
        }

        double Cost(ReadOnlySpan<Vector2> landmarks, in Pinhole camera, in HeadPose pose)
        {
            Span<double> r = stackalloc double[9];
            SolverSpace.Matrix(pose.Qw, pose.Qx, pose.Qy, pose.Qz, r);
            var sum = 0.0;
            for (var i = 0; i < _count; i++)
            {
                double x = _points[3 * i], y = _points[3 * i + 1], z = _points[3 * i + 2];
                var pz = r[6] * x + r[7] * y + r[8] * z + pose.T2;
                if (!(pz > 1e-6)) return double.PositiveInfinity;
                var px = r[0] * x + r[1] * y + r[2] * z + pose.T0;
                var py = r[3] * x + r[4] * y + r[5] * z + pose.T1;
                var du = camera.F * px / pz + camera.Cx - landmarks[_ids[i]].X;
                var dv = camera.F * py / pz + camera.Cy - landmarks[_ids[i]].Y;
                sum += du * du + dv * dv;
            }
            return sum;
        }

        // The turn (a rotation vector) applied before the current rotation, the shift added.
        static void Apply(ref HeadPose pose, ReadOnlySpan<double> delta)
        {
            double wx = delta[0], wy = delta[1], wz = delta[2];
            var angle = Math.Sqrt(wx * wx + wy * wy + wz * wz);
            double dw, dx, dy, dz;
            if (angle < 1e-12)
            {
                dw = 1; dx = 0.5 * wx; dy = 0.5 * wy; dz = 0.5 * wz;
            }
            else
            {
                var s = Math.Sin(0.5 * angle) / angle;
                dw = Math.Cos(0.5 * angle); dx = s * wx; dy = s * wy; dz = s * wz;
            }
            double w = pose.Qw, x = pose.Qx, y = pose.Qy, z = pose.Qz;
            var nw = dw * w - dx * x - dy * y - dz * z;
            var nx = dw * x + dx * w + dy * z - dz * y;
            var ny = dw * y - dx * z + dy * w + dz * x;
            var nz = dw * z + dx * y - dy * x + dz * w;
            var n = 1 / Math.Sqrt(nw * nw + nx * nx + ny * ny + nz * nz);
            pose.Qw = nw * n; pose.Qx = nx * n; pose.Qy = ny * n; pose.Qz = nz * n;
            pose.T0 += delta[3];
            pose.T1 += delta[4];
            pose.T2 += delta[5];
        }

        /// <summary>The unit quaternion of a rotation matrix (row-major).</summary>
        internal static void FromMatrix(ReadOnlySpan<double> m, out double w, out double x, out double y, out double z)
        {
            var trace = m[0] + m[4] + m[8];
            if (trace > 0)
            {
                var s = 2 * Math.Sqrt(trace + 1);
                w = 0.25 * s; x = (m[7] - m[5]) / s; y = (m[2] - m[6]) / s; z = (m[3] - m[1]) / s;
            }
            else if (m[0] > m[4] && m[0] > m[8])
            {
                var s = 2 * Math.Sqrt(1 + m[0] - m[4] - m[8]);
                w = (m[7] - m[5]) / s; x = 0.25 * s; y = (m[1] + m[3]) / s; z = (m[2] + m[6]) / s;
            }
            else if (m[4] > m[8])
            {
                var s = 2 * Math.Sqrt(1 + m[4] - m[0] - m[8]);
                w = (m[2] - m[6]) / s; x = (m[1] + m[3]) / s; y = 0.25 * s; z = (m[5] + m[7]) / s;
            }
            else
            {
                var s = 2 * Math.Sqrt(1 + m[8] - m[0] - m[4]);
                w = (m[3] - m[1]) / s; x = (m[2] + m[6]) / s; y = (m[5] + m[7]) / s; z = 0.25 * s;
            }
            var n = 1 / Math.Sqrt(w * w + x * x + y * y + z * z);
            w *= n; x *= n; y *= n; z *= n;
        }

        // 3 × 3 symmetric system by Cramer's rule; b is replaced by the solution.
        static bool Solve3(ReadOnlySpan<double> m, Span<double> b)
        {
            var det = m[0] * (m[4] * m[8] - m[5] * m[7]) - m[1] * (m[3] * m[8] - m[5] * m[6]) + m[2] * (m[3] * m[7] - m[4] * m[6]);
            if (Math.Abs(det) < 1e-300) return false;
            var x = (b[0] * (m[4] * m[8] - m[5] * m[7]) - m[1] * (b[1] * m[8] - m[5] * b[2]) + m[2] * (b[1] * m[7] - m[4] * b[2])) / det;
            var y = (m[0] * (b[1] * m[8] - m[5] * b[2]) - b[0] * (m[3] * m[8] - m[5] * m[6]) + m[2] * (m[3] * b[2] - b[1] * m[6])) / det;
            var z = (m[0] * (m[4] * b[2] - b[1] * m[7]) - m[1] * (m[3] * b[2] - b[1] * m[6]) + b[0] * (m[3] * m[7] - m[4] * m[6])) / det;
            b[0] = x; b[1] = y; b[2] = z;
            return true;
        }

        // Solves the 6 × 6 symmetric positive definite system a · x = b in place (b becomes x); false if not positive definite.
        static bool Cholesky6(Span<double> a, Span<double> b)
        {
            const int n = 6;
            for (var j = 0; j < n; j++)
            {
                var d = a[j * n + j];
                for (var k = 0; k < j; k++) d -= a[j * n + k] * a[j * n + k];
                if (!(d > 0)) return false;
                d = Math.Sqrt(d);
                a[j * n + j] = d;
                for (var i = j + 1; i < n; i++)
                {
                    var s = a[i * n + j];
                    for (var k = 0; k < j; k++) s -= a[i * n + k] * a[j * n + k];
                    a[i * n + j] = s / d;
                }
            }
            for (var i = 0; i < n; i++)
            {
                var s = b[i];
                for (var k = 0; k < i; k++) s -= a[i * n + k] * b[k];
                b[i] = s / a[i * n + i];
            }
            for (var i = n - 1; i >= 0; i--)
            {
                var s = b[i];
                for (var k = i + 1; k < n; k++) s -= a[k * n + i] * b[k];
                b[i] = s / a[i * n + i];
            }
            return true;
        }

        readonly struct Vector3D
        {
            public Vector3D(double x, double y, double z) { X = x; Y = y; Z = z; }
            public readonly double X, Y, Z;
            public double Length => Math.Sqrt(X * X + Y * Y + Z * Z);
            public Vector3D Normalised => this * (1 / Length);
            public static Vector3D operator +(Vector3D a, Vector3D b) => new Vector3D(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
            public static Vector3D operator -(Vector3D a, Vector3D b) => new Vector3D(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
            public static Vector3D operator *(Vector3D a, double s) => new Vector3D(a.X * s, a.Y * s, a.Z * s);
            public static Vector3D Cross(Vector3D a, Vector3D b) => new Vector3D(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
        }
    }
}
