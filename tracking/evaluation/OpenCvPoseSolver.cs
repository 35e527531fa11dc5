using System;
using System.Numerics;
using OpenCvSharp;
using OpenCvSharp.Internal;
using Platform.AR;
using Tracking.Pose;

namespace Tracking.Evaluation
{
    /// <summary>
    /// The head pose by OpenCV's iterative perspective-n-point solver, against the same <see cref="PoseModel"/> points
    /// as <see cref="HeadPoseSolver"/>: the reference that solver is checked and timed against. One per thread.
    /// </summary>
    public sealed class OpenCvPoseSolver : IDisposable
    {
        readonly PoseModel _model;
        readonly int[] _ids;
        readonly int _count;
        readonly Mat _objectPoints;
        readonly Mat _imagePoints;
        readonly Mat _cameraMatrix = new Mat(3, 3, MatType.CV_64FC1, Scalar.All(0));
        readonly Mat _distortion = new Mat();
        readonly Mat _rvec = new Mat(3, 1, MatType.CV_64FC1, Scalar.All(0));
        readonly Mat _tvec = new Mat(3, 1, MatType.CV_64FC1, Scalar.All(0));
        // Made once: the wrapped call makes these per call.
        readonly InputArray _objectIn, _imageIn, _cameraIn, _distortionIn;
        readonly OutputArray _rvecOut, _tvecOut;

        public OpenCvPoseSolver(PoseModel model)
        {
            _model = model ?? throw new ArgumentNullException(nameof(model));
            _ids = model.SolveFrom;
            _count = _ids.Length;
            _objectPoints = new Mat(_count, 1, MatType.CV_32FC3);
            _imagePoints = new Mat(_count, 1, MatType.CV_32FC2);
            for (var i = 0; i < _count; i++)
            {
                var p = model.Points[_ids[i]];
                _objectPoints.Set(i, 0, new Point3f(p.X, p.Y, p.Z));
            }
            _objectIn = InputArray.Create(_objectPoints);
            _imageIn = InputArray.Create(_imagePoints);
            _cameraIn = InputArray.Create(_cameraMatrix);
            _distortionIn = InputArray.Create(_distortion);
            _rvecOut = OutputArray.Create(_rvec);
            _tvecOut = OutputArray.Create(_tvec);
        }

        /// <summary>As <see cref="HeadPoseSolver.Solve"/>: a valid <paramref name="guess"/> starts the solver there.</summary>
        public unsafe HeadPose Solve(ReadOnlySpan<Vector2> landmarks, CameraProjection projection, in HeadPose guess)
        {
            if (landmarks.Length != _model.Count) throw new ArgumentException("Expected " + _model.Count + " landmarks.", nameof(landmarks));
            var img = (float*)_imagePoints.DataPointer;
            for (var i = 0; i < _count; i++)
            {
                img[2 * i] = landmarks[_ids[i]].X;
                img[2 * i + 1] = landmarks[_ids[i]].Y;
            }
            var k = (double*)_cameraMatrix.DataPointer;
            k[0] = projection.FocalPixels;
            k[2] = 0.5 * projection.Width;
            k[4] = projection.FocalPixels;
            k[5] = 0.5 * projection.Height;
            k[8] = 1;
            var r = (double*)_rvec.DataPointer;
            var t = (double*)_tvec.DataPointer;
            var useGuess = guess.Valid;
            if (useGuess)
            {
                ToRotationVector(guess.Qw, guess.Qx, guess.Qy, guess.Qz, out r[0], out r[1], out r[2]);
                t[0] = guess.T0; t[1] = guess.T1; t[2] = guess.T2;
            }
            var pose = default(HeadPose);
            try
            {
                NativeMethods.HandleException(NativeMethods.calib3d_solvePnP_InputArray(_objectIn.CvPtr, _imageIn.CvPtr, _cameraIn.CvPtr, _distortionIn.CvPtr,
                    _rvecOut.CvPtr, _tvecOut.CvPtr, useGuess ? 1 : 0, (int)SolvePnPMethod.Iterative));
                GC.KeepAlive(this);
            }
            catch (OpenCVException)
            {
                return pose;
            }
            FromRotationVector(r[0], r[1], r[2], out pose.Qw, out pose.Qx, out pose.Qy, out pose.Qz);
            pose.T0 = t[0]; pose.T1 = t[1]; pose.T2 = t[2];
            SolverSpace.ToScene(ref pose, _model, landmarks, projection);
            return pose;
        }

        static void ToRotationVector(double w, double x, double y, double z, out double rx, out double ry, out double rz)
        {
            if (w < 0) { w = -w; x = -x; y = -y; z = -z; }
            var s = Math.Sqrt(x * x + y * y + z * z);
            var scale = s < 1e-12 ? 2.0 : 2 * Math.Atan2(s, w) / s;
            rx = x * scale; ry = y * scale; rz = z * scale;
        }

        static void FromRotationVector(double rx, double ry, double rz, out double w, out double x, out double y, out double z)
        {
            var angle = Math.Sqrt(rx * rx + ry * ry + rz * rz);
            var s = angle < 1e-12 ? 0.5 : Math.Sin(0.5 * angle) / angle;
            w = Math.Cos(0.5 * angle); x = rx * s; y = ry * s; z = rz * s;
        }

        public void Dispose()
        {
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
