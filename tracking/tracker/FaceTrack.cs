using System;
using System.Numerics;
using Platform.AR;
using Tracking.Filters;
using Tracking.Imaging;
using Tracking.Pose;

namespace Tracking.Tracker
{
    /// <summary>One face followed from frame to frame.</summary>
    internal sealed class FaceTrack
    {
        public FaceTrack(TrackingOptions options, ReadOnlySpan<Vector2> meanShape)
        {
            LandmarkFilter = new LandmarkSmoother(meanShape, options.LandmarkMinCutoff, options.LandmarkBeta);
            PositionFilter = new OneEuroFilter(3, options.PoseMinCutoff, options.PoseBeta);
            RotationFilter = new OneEuroFilter(4, options.PoseMinCutoff, options.PoseBeta);
            Points = new Vector3[meanShape.Length];
            Landmarks = new Vector2[meanShape.Length];
            Smoothed = new Vector2[meanShape.Length];
        }

        public int Id;
        public long Age;

        /// <summary>Whether the face was found again in this picture.</summary>
        public bool Located;

        /// <summary>The face mesh's score in the last picture.</summary>
        public float Score;

        /// <summary>Where to look for the face in the next picture, turned with the face.</summary>
        public FaceRegion Region;

        /// <summary>The upright box round its points in the last picture.</summary>
        public FaceBox Box;

        /// <summary>The mesh's points in the last picture (z towards the camera), their x and y, and those smoothed.</summary>
        public readonly Vector3[] Points;
        public readonly Vector2[] Landmarks;
        public readonly Vector2[] Smoothed;
        public readonly Vector3[] Vertices = new Vector3[CanonicalFace.VertexCount];
        public readonly LandmarkSmoother LandmarkFilter;
        public readonly OneEuroFilter PositionFilter;
        public readonly OneEuroFilter RotationFilter;

        /// <summary>The mesh's last run on this face.</summary>
        public readonly Landmarks.MeshMemo Memo = new Landmarks.MeshMemo();
        public HeadPose Pose;
        public Quaternion LastRotation = Quaternion.Identity;
        public TrackingState State;
        public ExpressionAmounts Expressions = ExpressionAmounts.Neutral;

        public void Start(int id)
        {
            Id = id;
            Age = 0;
            Pose = default;
            State = TrackingState.None;
            Expressions = ExpressionAmounts.Neutral;
            LandmarkFilter.Reset();
            PositionFilter.Reset();
            RotationFilter.Reset();
            Memo.Forget();
        }
    }
}
