using System;
using System.Numerics;
using Platform.AR;
using Tracking.Evaluation;
using Tracking.Pose;

namespace Bench.Tracking
{
    /// <summary>
    /// The head pose solve on the bench face's landmarks, ours side by side with OpenCV's iterative solvePnP on the same
    /// points: from last frame's pose (the landmarks of two frames in turn, a pixel of jitter and a small move apart) and
    /// from no guess.
    /// </summary>
    public static class PoseBench
    {
        public const double POSE_GOAL_MS = 0.3;

        /// <returns>The failed checks: 1 when the guessed solve misses its goal or the two solvers disagree.</returns>
        public static int Run(Vector2[] points, PoseModel model, CameraProjection projection, TrackingFigures figures)
        {
            var next = new Vector2[points.Length];
            var random = new Random(7);
            for (var k = 0; k < points.Length; k++)
                next[k] = points[k] + new Vector2(2f, 1f) + new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);

            var ours = new HeadPoseSolver(model);
            using var reference = new OpenCvPoseSolver(model);
            var c = new Case { Title = "head pose", Unit = "solve" };
            var ourPose = ours.Solve(points, projection, default);
            var theirPose = reference.Solve(points, projection, default);
            var flip = false;
            c.Add("HeadPoseSolver, last pose as guess", true, n =>
            {
                for (var i = 0; i < n; i++, flip = !flip) ourPose = ours.Solve(flip ? next : points, projection, ourPose);
            });
            c.Add("OpenCV solvePnP iterative, last pose as guess", false, n =>
            {
                for (var i = 0; i < n; i++, flip = !flip) theirPose = reference.Solve(flip ? next : points, projection, theirPose);
            });
            c.Add("HeadPoseSolver, no guess", true, n =>
            {
                for (var i = 0; i < n; i++) ourPose = ours.Solve(points, projection, default);
            });
            c.Add("OpenCV solvePnP iterative, no guess", false, n =>
            {
                for (var i = 0; i < n; i++) theirPose = reference.Solve(points, projection, default);
            });
            Measure.Run(c);

            var a = ours.Solve(points, projection, default);
            var b = reference.Solve(points, projection, default);
            var angle = AngleDegrees(a.Rotation, b.Rotation);
            var shift = Vector3.Distance(a.Position, b.Position) * 1000;
            var agree = a.Valid && b.Valid && angle < 0.1f && shift < 1f;
            var note = "vs solvePnP: " + angle.ToString("F3") + "°, " + shift.ToString("F2") + " mm; error " + a.Error.ToString("F2") + " vs " + b.Error.ToString("F2") + " px";
            figures.Add("head pose, last pose as guess (HeadPoseSolver)", c.Contenders[0].Result, Ratio(c, 0, 1) + note);
            figures.Add("head pose, last pose as guess (OpenCV solvePnP)", c.Contenders[1].Result);
            figures.Add("head pose, no guess (HeadPoseSolver)", c.Contenders[2].Result, Ratio(c, 2, 3));
            figures.Add("head pose, no guess (OpenCV solvePnP)", c.Contenders[3].Result);
            var ms = c.Contenders[0].Result.Ns / 1e6;
            var ok = ms <= POSE_GOAL_MS && agree;
            Console.WriteLine("  {0,-4} head pose from last pose: {1:F4} ms vs goal <= {2:F1} ms, same answer as solvePnP: {3} -> {4}",
                ok ? "ok" : "FAIL", ms, POSE_GOAL_MS, agree ? "yes" : "no", ok ? "PASS" : "FAIL");
            return ok ? 0 : 1;
        }

        static string Ratio(Case c, int ours, int theirs) =>
            (c.Contenders[ours].Result.Ns / c.Contenders[theirs].Result.Ns).ToString("F3") + "x solvePnP; ";

        static float AngleDegrees(Quaternion a, Quaternion b) =>
            2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;
    }
}
