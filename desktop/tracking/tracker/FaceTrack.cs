/*
 * Holds the state FaceTrackSet keeps for one face between pictures: its box, landmarks, filters,
 * last pose and thumbnail. Tracks are pooled, so Start must run before a track is used again, or
 * the previous face would leak into the new one.
 */
using System.Numerics;
using Desktop.Tracking.Filters;
using Desktop.Tracking.Imaging;
using Desktop.Tracking.Pose;
using Platform.AR;

namespace Desktop.Tracking.Tracker
{
    /// <summary>One face followed from frame to frame.</summary>
    internal sealed class FaceTrack
    {
        public FaceTrack(TrackingOptions options)
        {
            LandmarkFilter = new OneEuroFilter(2 * CanonicalLandmarks.COUNT, options.LandmarkMinCutoff, options.LandmarkBeta, groupSize: 2);
            PositionFilter = new OneEuroFilter(3, options.PoseMinCutoff, options.PoseBeta);
            RotationFilter = new OneEuroFilter(4, options.PoseMinCutoff, options.PoseBeta);
        }

        public int Id;
        public long Age;
        /// <summary>
        /// Counts detection rounds in a row that did not match this face, not pictures; a match
        /// sets it back to 0.
        /// </summary>
        public int Misses;
        /// <summary>
        /// Makes Locate run twice, refining the detector's box from the face's own landmarks.
        /// </summary>
        public bool Fresh;

        /// <summary>A detection confirmed the face in this picture.</summary>
        public bool Confirmed;

        /// <summary>Where to look for the face in the next picture.</summary>
        public FaceBox Box;

        public readonly Vector2[] Landmarks = new Vector2[CanonicalLandmarks.COUNT];
        /// <summary>
        /// Landmark k is stored as x at 2k and y at 2k + 1.
        /// </summary>
        public readonly float[] Smoothed = new float[2 * CanonicalLandmarks.COUNT];
        public readonly Vector3[] Vertices = new Vector3[CanonicalFace.VertexCount];
        public readonly OneEuroFilter LandmarkFilter;
        public readonly OneEuroFilter PositionFilter;
        public readonly OneEuroFilter RotationFilter;
        public readonly FacePatch Patch = new FacePatch();
        public HeadPose Pose;
        /// <summary>
        /// Only chooses between q and −q, which are the same turn, so Start can leave it alone.
        /// </summary>
        public Quaternion LastRotation = Quaternion.Identity;
        public TrackingState State;

        public void Start(int id, FaceBox box)
        {
            Id = id;
            Box = box;
            Age = 0;
            Misses = 0;
            Fresh = true;
            // An invalid pose makes the first solve run without a guess.
            Pose = default;
            Patch.Invalidate();
            State = TrackingState.None;
            LandmarkFilter.Reset();
            PositionFilter.Reset();
            RotationFilter.Reset();
        }
    }
}
