using System;
using System.Numerics;

namespace Tracking.Pose
{
    /// <summary>
    /// The 3D places of a face's landmarks the head pose is solved against, in face space (metres): one per landmark
    /// the tracker follows, and which of them the solver uses (points that stay put on the skull as the face moves; the
    /// outline slides as the head turns and the mouth and eyes open).
    /// </summary>
    public sealed class PoseModel
    {
        public PoseModel(Vector3[] points, int[] solveFrom)
        {
            Points = points ?? throw new ArgumentNullException(nameof(points));
            SolveFrom = solveFrom ?? throw new ArgumentNullException(nameof(solveFrom));
            if (solveFrom.Length < 4) throw new ArgumentException("A pose is solved from four points at least.", nameof(solveFrom));
            foreach (var i in solveFrom)
                if (i < 0 || i >= points.Length) throw new ArgumentException("Point " + i + " is not in the model.", nameof(solveFrom));
        }

        /// <summary>One per landmark.</summary>
        public Vector3[] Points { get; }

        /// <summary>The landmarks the pose is solved from.</summary>
        public int[] SolveFrom { get; }

        public int Count => Points.Length;
    }
}
