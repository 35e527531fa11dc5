using System;
using System.Numerics;
using Tracking.Imaging;

namespace Tracking.Detection
{
    /// <summary>
    /// A face the detector found: its box, its score (0..1) and two of its six keypoints, the eyes (the picture's left one
    /// first), which give the face's roll.
    /// </summary>
    public readonly struct FaceDetection
    {
        /// <summary>The mesh's region round a detected face: this many times the box's longer side.</summary>
        public const float REGION_SCALE = 1.5f;

        public FaceDetection(FaceBox box, float score, Vector2 leftEye, Vector2 rightEye)
        {
            Box = box;
            Score = score;
            LeftEye = leftEye;
            RightEye = rightEye;
        }

        public FaceBox Box { get; }
        public float Score { get; }
        public Vector2 LeftEye { get; }
        public Vector2 RightEye { get; }

        /// <summary>The turn of the eye line, radians, clockwise on the picture.</summary>
        public float Roll => MathF.Atan2(RightEye.Y - LeftEye.Y, RightEye.X - LeftEye.X);

        /// <summary>The square the face mesh looks at for this face, turned with the eye line.</summary>
        public FaceRegion Region => new FaceRegion(Box.Centre, REGION_SCALE * Math.Max(Box.Width, Box.Height), Roll);

        public override string ToString() => Box + FormattableString.Invariant($" {Score:0.00}");
    }
}
