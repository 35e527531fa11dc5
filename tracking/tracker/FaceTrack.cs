using System;
using System.Numerics;
using Tracking.Filters;
using Tracking.Imaging;
using Tracking.Pose;
using Platform.AR;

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
        }

        public int Id;
        public long Age;
        public int Misses;
        public bool Fresh;

        /// <summary>A detection or a second look confirmed the face in this picture.</summary>
        public bool Confirmed;

        /// <summary>
        /// Shown to the app. A new face is not, until a second look (a later detection round, or the turned look at its
        /// place) confirms it and its landmarks fit: one false detection never shows a mask.
        /// </summary>
        public bool Reported;

        /// <summary>Where to look for the face in the next picture, turned with the face.</summary>
        public FaceRegion Region;

        public readonly Vector2[] Landmarks = new Vector2[CanonicalLandmarks.COUNT];
        public readonly Vector2[] Smoothed = new Vector2[CanonicalLandmarks.COUNT];
        public readonly Vector3[] Vertices = new Vector3[CanonicalFace.VertexCount];
        public readonly LandmarkSmoother LandmarkFilter;
        public readonly OneEuroFilter PositionFilter;
        public readonly OneEuroFilter RotationFilter;
        public readonly FacePatch Patch = new FacePatch();
        public HeadPose Pose;
        public Quaternion LastRotation = Quaternion.Identity;
        public TrackingState State;

        public void Start(int id, FaceRegion region)
        {
            Id = id;
            Region = region;
            Age = 0;
            Misses = 0;
            Fresh = true;
            Confirmed = false;
            Reported = false;
            Pose = default;
            Patch.Invalidate();
            State = TrackingState.None;
            LandmarkFilter.Reset();
            PositionFilter.Reset();
            RotationFilter.Reset();
        }
    }
}
