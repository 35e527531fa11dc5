using System;
using System.Globalization;

namespace Tracking.Evaluation
{
    /// <summary>What the tracker made of one test video, frame by frame, summed up.</summary>
    public sealed class VideoReport
    {
        public string? Video;
        public int Frames;

        /// <summary>Frames in which at least a third of the face is in the picture (all frames of a video with a face but the far end of the pan).</summary>
        public int FaceFrames;

        /// <summary>Of <see cref="FaceFrames"/>: the face reported as tracking, as limited, not at all.</summary>
        public int Tracked, Limited, None;

        /// <summary>Frames with less than a third of the face in the picture in which it was still shown.</summary>
        public int ShownMostlyOut;

        /// <summary>Boxes the detection rounds found where there is no face: what a mask would have been shown on without a second look.</summary>
        public int FalseDetections;

        /// <summary>Faces reported where there is none (summed over frames), and the frames that had one.</summary>
        public int FalseFaces, FalseFaceFrames;

        /// <summary>Frame-to-frame movement of the landmarks beyond the face's own movement, mean pixels per point: raw and smoothed.</summary>
        public double RawJitter, SmoothedJitter;

        /// <summary>How many frames the smoothed landmarks trail the raw ones while the face moves (NaN when it does not).</summary>
        public double LagFrames;

        /// <summary>Mean and worst distance of the smoothed landmarks from the face's true place, as a share of the eye distance.</summary>
        public double MeanError, WorstError;

        /// <summary>The same mean for the frames in which the face is partly out of the picture (NaN when it never is).</summary>
        public double PartlyOutError = double.NaN;

        /// <summary>First frame, after the face was first found, in which it was not reported while at least a third of it was in the picture; −1 if none.</summary>
        public int FirstLostFrame = -1;

        /// <summary>Head roll (degrees) and share of the face in the picture in that frame.</summary>
        public float LostAtRoll = float.NaN, LostAtShare = float.NaN;

        public static string Header =>
            "| video | frames | face in picture | tracked | limited | none | shown < 1/3 in | false detections | false faces (frames) | raw jitter px | smoothed jitter px | lag frames | error mean / worst | error partly out |";

        public static string Rule => "|---|---|---|---|---|---|---|---|---|---|---|---|---|---|";

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "| {0} | {1} | {2} | {3} | {4} | {5} | {6} | {15} | {7} ({8}) | {9:F2} | {10:F2} | {11} | {12:P1} / {13:P1} | {14} |",
            Video, Frames, FaceFrames, Tracked, Limited, None, ShownMostlyOut, FalseFaces, FalseFaceFrames, RawJitter, SmoothedJitter,
            double.IsNaN(LagFrames) ? "-" : LagFrames.ToString("F2", CultureInfo.InvariantCulture), MeanError, WorstError,
            double.IsNaN(PartlyOutError) ? "-" : PartlyOutError.ToString("P1", CultureInfo.InvariantCulture), FalseDetections);
    }
}
