namespace Tracking.Tracker
{
    /// <summary>Tuning of the face tracker; the defaults suit a webcam at 30 frames a second.</summary>
    public sealed class TrackingOptions
    {
        public int MaxFaces = 6;

        /// <summary>Detection rounds a face may go unconfirmed before it is dropped.</summary>
        public int MaxMisses = 3;

        /// <summary>Run the detector on every this many frames while faces are tracked (every frame while none is).</summary>
        public int DetectEvery = 5;

        /// <summary>Faces whose landmarks span fewer pixels than this are lost.</summary>
        public float MinFacePixels = 24f;

        /// <summary>A face with less than this share of its region in the picture is not shown; until then it is shown (limited).</summary>
        public float MinShareInside = 1f / 3f;

        /// <summary>A face with less than this share of its region in the picture is lost; until then it is followed (and shown again when it comes back).</summary>
        public float MinShareKept = 0.15f;

        /// <summary>A face with less than this share of its region in the picture is partly out: detection rounds that miss it do not count.</summary>
        public float FullyInside = 0.95f;

        /// <summary>
        /// The region a face is followed by moves only when the region of its new landmarks is off by more than this share
        /// of its size (or turned by more than <see cref="RegionBandDegrees"/>): a still face then gets the same landmarks.
        /// </summary>
        public float RegionBand = 0.02f;
        public float RegionBandDegrees = 1.5f;

        /// <summary>
        /// Landmarks predicted again from their own region that move by more than this share of the face's size (mean over
        /// points) do not fit a face: what a new face must pass to be shown, and what keeps a face no detector sees.
        /// </summary>
        public float MaxFitInconsistency = 0.02f;

        /// <summary>A detection overlapping its face less than this re-seeds the face from the detection.</summary>
        public float ReseedOverlap = 0.45f;

        /// <summary>A face whose box looks less like it did at its last detection than this (normalised cross-correlation of thumbnails) is lost.</summary>
        public float MinPatchSimilarity = 0.3f;

        /// <summary>Two faces overlapping more than this are one: the younger goes.</summary>
        public float DuplicateOverlap = 0.5f;

        /// <summary>Pose fits worse than this share of the face's size (mean pixels over landmarks) give a limited state.</summary>
        public float MaxPoseError = 0.08f;

        /// <summary>One-euro filter on landmarks: cut-off at rest (Hz) and its rise per face width per second.</summary>
        public float LandmarkMinCutoff = 1f;
        public float LandmarkBeta = 10f;

        /// <summary>One-euro filter on the pose: cut-off at rest (Hz) and rise per metre (or unit of rotation) per second.</summary>
        public float PoseMinCutoff = 3f;
        public float PoseBeta = 4f;
    }
}
