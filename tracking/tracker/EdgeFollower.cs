using System;
using System.Numerics;
using OpenCvSharp;
using Tracking.Imaging;

namespace Tracking.Tracker
{
    /// <summary>
    /// Follows a face that is partly out of the picture by how its part in view moves: some of its points inside the
    /// picture are followed from the last picture to this one by pyramidal Lucas-Kanade optical flow, and the whole face
    /// moves by their median shift. The face mesh sees only the part in view and bends the face to fit it; the flow does
    /// not. Allocates a little per call (only partly seen faces use it). One per thread.
    /// </summary>
    internal sealed class EdgeFollower
    {
        // Landmarks closer than this to the picture's edge are not followed (their window would reach outside).
        const float EDGE = 8f;
        const int MIN_POINTS = 4;
        // Every this many points is followed: enough for a steady median.
        const int STRIDE = 4;
        static readonly Size WINDOW = new Size(21, 21);

        readonly Point2f[] _from = new Point2f[128];
        readonly float[] _dx = new float[128];
        readonly float[] _dy = new float[128];

        /// <summary>The face's shift from <paramref name="previous"/> to <paramref name="current"/>; false if too little of it can be followed.</summary>
        public unsafe bool Shift(GreyImage previous, GreyImage current, ReadOnlySpan<Vector2> landmarks, out Vector2 shift)
        {
            shift = Vector2.Zero;
            if (previous.Width != current.Width || previous.Height != current.Height) return false;
            var n = 0;
            for (var i = 0; i < landmarks.Length && n < _from.Length; i += STRIDE)
            {
                var p = landmarks[i];
                if (p.X >= EDGE && p.Y >= EDGE && p.X <= current.Width - EDGE && p.Y <= current.Height - EDGE)
                    _from[n++] = new Point2f(p.X - 0.5f, p.Y - 0.5f);
            }
            if (n < MIN_POINTS) return false;
            var from = new Point2f[n];
            Array.Copy(_from, from, n);
            var to = new Point2f[n];
            byte[] status;
            float[] error;
            fixed (byte* a = previous.Pixels)
            fixed (byte* b = current.Pixels)
            {
                using var before = Mat.FromPixelData(previous.Height, previous.Width, MatType.CV_8UC1, (IntPtr)a);
                using var after = Mat.FromPixelData(current.Height, current.Width, MatType.CV_8UC1, (IntPtr)b);
                Cv2.CalcOpticalFlowPyrLK(before, after, from, ref to, out status, out error, WINDOW, 3);
            }
            var found = 0;
            for (var i = 0; i < n; i++)
            {
                if (status[i] == 0) continue;
                _dx[found] = to[i].X - from[i].X;
                _dy[found] = to[i].Y - from[i].Y;
                found++;
            }
            if (found < MIN_POINTS) return false;
            shift = new Vector2(Median(_dx, found), Median(_dy, found));
            return float.IsFinite(shift.X + shift.Y);
        }

        static float Median(float[] values, int count)
        {
            Array.Sort(values, 0, count);
            return count % 2 == 1 ? values[count / 2] : 0.5f * (values[count / 2 - 1] + values[count / 2]);
        }
    }
}
