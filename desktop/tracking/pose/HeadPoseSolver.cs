/*
 * Turns 2D landmarks into a head position and rotation in a y-up camera space, with a mean pixel
 * error that tells how well the pose fits. The constructor loads the model points into native
 * matrices once; each Solve writes the image points and camera matrix, then runs TrySolve, first
 * from the caller's guess if that is valid. TrySolve calls OpenCV, rejects unusable results,
 * converts the answer and scores it with ReprojectionError. Both tries share the same native
 * buffers, so each result is copied out before the next try overwrites it.
 */
using System;
using System.Numerics;
using OpenCvSharp;
using OpenCvSharp.Internal;
using Platform.AR;

namespace Desktop.Tracking.Pose
{
    /// <summary>
    /// Solves a head's pose from its landmarks with OpenCV's perspective-n-point solver against a
    /// <see cref="PoseModel"/>, for a pinhole <see cref="CameraProjection"/>. Reuses its buffers:
    /// one solver per thread.
    /// </summary>
    public sealed class HeadPoseSolver : IDisposable
    {
        static readonly Vector3 MIRROR = FaceSpace.MIRROR;

        readonly PoseModel _model;
        /// <summary>
        /// Landmarks before this index take no part in the solve or in the error.
        /// </summary>
        readonly int _first;
        readonly int _count;
        readonly Mat _objectPoints;
        readonly Mat _imagePoints;
        readonly Mat _cameraMatrix = new Mat(3, 3, MatType.CV_64FC1, Scalar.All(0));
        /// <summary>
        /// Left empty, which OpenCV takes as a lens without distortion.
        /// </summary>
        readonly Mat _distortion = new Mat();
        readonly Mat _rvec = new Mat(3, 1, MatType.CV_64FC1, Scalar.All(0));
        readonly Mat _tvec = new Mat(3, 1, MatType.CV_64FC1, Scalar.All(0));
        // Made once: the wrapped call makes these per call, which is all a solve would allocate.
        readonly InputArray _objectIn, _imageIn, _cameraIn, _distortionIn;
        readonly OutputArray _rvecOut, _tvecOut;

        public HeadPoseSolver(PoseModel model)
        {
            _model = model ?? throw new ArgumentNullException(nameof(model));
            _first = PoseModel.FIRST_POSE_POINT;
            _count = CanonicalLandmarks.COUNT - _first;
            _objectPoints = new Mat(_count, 1, MatType.CV_32FC3);
            _imagePoints = new Mat(_count, 1, MatType.CV_32FC2);
            for (var i = 0; i < _count; i++)
            {
                // The solver's model space is the face space itself; its camera space has y down.
                var p = model.Points[_first + i];
                _objectPoints.Set(i, 0, new Point3f(p.X, p.Y, p.Z));
            }
            // The wrappers refer to the matrices, so values written later through DataPointer
            // reach the solver without wrapping again.
            _objectIn = InputArray.Create(_objectPoints);
            _imageIn = InputArray.Create(_imagePoints);
            _cameraIn = InputArray.Create(_cameraMatrix);
            _distortionIn = InputArray.Create(_distortion);
            _rvecOut = OutputArray.Create(_rvec);
            _tvecOut = OutputArray.Create(_tvec);
        }

        public PoseModel Model => _model;

        /// <summary>
        /// The pose for 68 landmarks in picture pixels (continuous: pixel (i, j) covers [i, i+1) × [j, j+1)).
        /// <paramref name="guess"/>, when valid, starts the solver from the last frame's pose.
        /// </summary>
        public unsafe HeadPose Solve(ReadOnlySpan<Vector2> landmarks, CameraProjection projection, in HeadPose guess)
        {
            if (landmarks.Length != CanonicalLandmarks.COUNT) throw new ArgumentException("Expected " + CanonicalLandmarks.COUNT + " landmarks.", nameof(landmarks));
            // Two floats per point, x then y, matching the CV_32FC2 layout.
            var img = (float*)_imagePoints.DataPointer;
            for (var i = 0; i < _count; i++)
            {
                img[2 * i] = landmarks[_first + i].X;
                img[2 * i + 1] = landmarks[_first + i].Y;
            }
            // Row-major 3×3 matrix with the optical centre in the middle of the picture: 640×480
            // gives 320 and 240. The elements not written here keep the zeros they were created
            // with.
            var k = (double*)_cameraMatrix.DataPointer;
            k[0] = projection.FocalPixels;
            k[2] = 0.5 * projection.Width;
            k[4] = projection.FocalPixels;
            k[5] = 0.5 * projection.Height;
            k[8] = 1;

            var pose = TrySolve(landmarks, projection, guess, guess.Valid);
            // A guess far from the truth can leave the iterative solver behind the camera or off the face.
            if (guess.Valid && (!pose.Valid || pose.Error > 0.08f * projection.Height))
            {
                // At a height of 480 this retry runs above a mean error of 38.4 pixels. It
                // replaces the first pose only if it is valid and fits better, so a poor but valid
                // first pose can still be returned.
                var fresh = TrySolve(landmarks, projection, default, false);
                if (fresh.Valid && (!pose.Valid || fresh.Error < pose.Error)) pose = fresh;
            }
            return pose;
        }

        unsafe HeadPose TrySolve(ReadOnlySpan<Vector2> landmarks, CameraProjection projection, in HeadPose guess, bool useGuess)
        {
            var r = (double*)_rvec.DataPointer;
            var t = (double*)_tvec.DataPointer;
            if (useGuess)
            {
                // Starts from the raw solver vectors, not from Position and Rotation, which
                // FaceTrackSet overwrites with smoothed values in another axis convention.
                r[0] = guess.R0; r[1] = guess.R1; r[2] = guess.R2;
                t[0] = guess.T0; t[1] = guess.T1; t[2] = guess.T2;
            }
            var ok = true;
            try
            {
                NativeMethods.HandleException(NativeMethods.calib3d_solvePnP_InputArray(_objectIn.CvPtr, _imageIn.CvPtr, _cameraIn.CvPtr, _distortionIn.CvPtr,
                    _rvecOut.CvPtr, _tvecOut.CvPtr, useGuess ? 1 : 0, (int)SolvePnPMethod.Iterative));
                // The native call sees only raw pointers; this keeps the solver and its wrappers
                // from being finalized while it runs.
                GC.KeepAlive(this);
            }
            catch (OpenCVException)
            {
                // An OpenCV failure becomes an invalid pose, so Solve can still retry without the
                // guess.
                ok = false;
            }
            var pose = new HeadPose { R0 = r[0], R1 = r[1], R2 = r[2], T0 = t[0], T1 = t[1], T2 = t[2] };
            // The negated comparison also rejects a NaN depth, which is why t[2] is missing from
            // the sum. A rejected pose keeps Valid false.
            if (!ok || !(t[2] > 0) || double.IsNaN(r[0] + r[1] + r[2] + t[0] + t[1])) return pose;

            Span<double> rcv = stackalloc double[9];
            Rodrigues(r[0], r[1], r[2], rcv);
            // Camera y runs up in the scene and the face object carries the mirror: R = F · Rcv · M.
            var m = new Matrix4x4();
            for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                // Negates row 1 and column 0, so element (1, 0) is negated twice and keeps its
                // sign. Two flips leave the determinant at +1, which the quaternion conversion
                // needs: a zero rotation vector gives diag(−1, −1, 1).
                var v = (float)(rcv[i * 3 + j] * (i == 1 ? -1 : 1) * (j == 0 ? -1 : 1));
                // System.Numerics matrices act on row vectors: store the transpose.
                SetElement(ref m, j, i, v);
            }
            m.M44 = 1;
            pose.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
            // Only y changes sign, to match the flipped row of the rotation: (0.1, 0.2, 0.6)
            // becomes (0.1, −0.2, 0.6).
            pose.Position = new Vector3((float)t[0], -(float)t[1], (float)t[2]);
            pose.Error = ReprojectionError(landmarks, projection, pose);
            pose.Valid = !float.IsNaN(pose.Error);
            return pose;
        }

        /// <summary>
        /// Mean distance in pixels between the projected model points and the landmarks, measured
        /// with the converted pose, so it covers the axis flips as well.
        /// </summary>
        float ReprojectionError(ReadOnlySpan<Vector2> landmarks, CameraProjection projection, in HeadPose pose)
        {
            var sum = 0.0;
            for (var i = _first; i < CanonicalLandmarks.COUNT; i++)
            {
                var p = FaceSpace.ToCamera(pose.Position, pose.Rotation, _model.Points[i]);
                // One point at or behind the camera plane has no usable projection; NaN makes
                // TrySolve mark the whole pose invalid.
                if (p.Z <= 1e-4f) return float.NaN;
                sum += Vector2.Distance(projection.ToPixel(p), landmarks[i]);
            }
            return (float)(sum / _count);
        }

        static void SetElement(ref Matrix4x4 m, int row, int col, float v)
        {
            // Row 1, column 2 gives 6, which is M23. The fourth row and column have no case here;
            // the caller sets M44 itself.
            switch (row * 4 + col)
            {
                case 0: m.M11 = v; break;
                case 1: m.M12 = v; break;
                case 2: m.M13 = v; break;
                case 4: m.M21 = v; break;
                case 5: m.M22 = v; break;
                case 6: m.M23 = v; break;
                case 8: m.M31 = v; break;
                case 9: m.M32 = v; break;
                case 10: m.M33 = v; break;
            }
        }

        /// <summary>The rotation matrix (row-major, acting on column vectors) of a rotation vector.</summary>
        internal static void Rodrigues(double x, double y, double z, Span<double> m)
        {
            // The vector's length is the angle in radians and its direction the axis: (0, 0, π/2)
            // gives the rows (0, −1, 0), (1, 0, 0), (0, 0, 1).
            var theta = Math.Sqrt(x * x + y * y + z * z);
            m.Clear();
            if (theta < 1e-12)
            {
                // Practically no turn: return the identity rather than divide by a length near
                // zero.
                m[0] = m[4] = m[8] = 1;
                return;
            }
            var kx = x / theta;
            var ky = y / theta;
            var kz = z / theta;
            var c = Math.Cos(theta);
            var s = Math.Sin(theta);
            var v = 1 - c;
            m[0] = c + kx * kx * v; m[1] = kx * ky * v - kz * s; m[2] = kx * kz * v + ky * s;
            m[3] = ky * kx * v + kz * s; m[4] = c + ky * ky * v; m[5] = ky * kz * v - kx * s;
            m[6] = kz * kx * v - ky * s; m[7] = kz * ky * v + kx * s; m[8] = c + kz * kz * v;
        }

        public void Dispose()
        {
            // The wrappers go before the matrices they refer to.
            _objectIn.Dispose();
            _imageIn.Dispose();
            _cameraIn.Dispose();
            _distortionIn.Dispose();
            _rvecOut.Dispose();
            _tvecOut.Dispose();
            _objectPoints.Dispose();
            _imagePoints.Dispose();
            _cameraMatrix.Dispose();
            _distortion.Dispose();
            _rvec.Dispose();
            _tvec.Dispose();
        }
    }
}
