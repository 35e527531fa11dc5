namespace Tracking.Tracker
{
    /// <summary>Tuning of the face tracker; the defaults suit a webcam at 30 frames a second.</summary>
    public sealed class TrackingOptions
    {
        public const int DEFAULT_MAX_FACES = 8;

        public int MaxFaces = DEFAULT_MAX_FACES;

        /// <summary>Faces each thread follows: with more, they are shared with helper threads, a thread for every this many.</summary>
        public int FacesPerWorker = 2;

        /// <summary>Threads that follow faces, the tracking thread included; 0: half the cores (the main thread, detection and decoding need the rest).</summary>
        public int MaxWorkers;

        public int WorkerLimit() => MaxWorkers > 0 ? MaxWorkers : System.Math.Max(1, System.Environment.ProcessorCount / 2);

        /// <summary>Run the detector on every this many frames while faces are followed (every frame while none is, and for a while after one is lost).</summary>
        public int DetectEvery = 5;

        /// <summary>Frames after a face is lost during which the detector runs on every frame.</summary>
        public int SearchAfterLoss = 15;

        /// <summary>Faces whose points span fewer pixels than this are lost.</summary>
        public float MinFacePixels = 16f;

        /// <summary>The face mesh's score (0..1) a new face needs to be shown.</summary>
        public float MinFaceScore = 0.5f;

        /// <summary>
        /// A new face's points, found again from the square of their own, must move less than this share of the square
        /// (mean over points): where they wander there is no whole face.
        /// </summary>
        public float MaxSettleMove = 0.01f;

        /// <summary>The score a followed face needs to stay (lower: a face turning or going out of the picture scores less for a while).</summary>
        public float KeepFaceScore = 0.1f;

        /// <summary>A detection's own points replace a followed face's when they score better by more than this.</summary>
        public float BetterFitMargin = 0.02f;

        /// <summary>A detection overlapping a followed face (that scores as one) by this much agrees with it: its square is not tried.</summary>
        public float AgreeingOverlap = 0.6f;

        /// <summary>
        /// A face's eyes and a detection's agree when they are this share of the eye distance apart or nearer; points
        /// whose eyes are nearer the detection's by more than this fit it better.
        /// </summary>
        public float EyesAgree = 0.2f;

        /// <summary>A detection whose box overlaps a followed face's by more than this is that face.</summary>
        public float SameFaceOverlap = 0.3f;

        /// <summary>A face with less than this share of its box in the picture is not shown; until then it is shown (limited).</summary>
        public float MinShareInside = 1f / 3f;

        /// <summary>A face with less than this share of its box in the picture is lost.</summary>
        public float MinShareKept = 0.15f;

        /// <summary>A face with less than this share of its box in the picture is partly out: shown as limited.</summary>
        public float FullyInside = 0.95f;

        /// <summary>
        /// The region a face is followed by moves only when the region of its new points is off by more than this share
        /// of its size (or turned by more than <see cref="RegionBandDegrees"/>): a still face then gets the same crop.
        /// </summary>
        public float RegionBand = 0.02f;
        public float RegionBandDegrees = 1.5f;

        /// <summary>Two faces overlapping more than this are one: the younger goes.</summary>
        public float DuplicateOverlap = 0.5f;

        /// <summary>Pose fits worse than this share of the face's size (mean pixels over the pose points) give a limited state.</summary>
        public float MaxPoseError = 0.08f;

        /// <summary>One-euro filter on the points: cut-off at rest (Hz) and its rise per face width per second.</summary>
        public float LandmarkMinCutoff = 1f;
        public float LandmarkBeta = 20f;

        /// <summary>One-euro filter on the pose: cut-off at rest (Hz) and rise per metre (or unit of rotation) per second.</summary>
        public float PoseMinCutoff = 3f;
        public float PoseBeta = 4f;
    }
}
