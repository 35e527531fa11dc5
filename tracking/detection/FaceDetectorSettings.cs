using System;

namespace Tracking.Detection
{
    /// <summary>How a <see cref="FaceDetector"/> searches a frame. Change with <c>with</c>: <c>settings with { WorkingWidth = 0 }</c>.</summary>
    public sealed record FaceDetectorSettings
    {
        /// <summary>
        /// The frame is resized to this width (keeping its shape) before the search; 0 searches it as it is. Shrinking
        /// trades the smallest faces for time; enlarging (up to <see cref="FaceDetector.MAX_ENLARGEMENT"/> times) finds
        /// faces smaller than the cascade's window, e.g. in small photos. 320 suits a 640 x 480 camera, where a face is
        /// usually 150-300 px.
        /// </summary>
        public int WorkingWidth { get; init; } = 320;

        /// <summary>Step between the cascade's search scales (OpenCV's scaleFactor), more than 1.</summary>
        public double ScaleFactor { get; init; } = 1.1;

        /// <summary>Overlapping raw hits a face needs to be kept (OpenCV's minNeighbors).</summary>
        public int MinNeighbours { get; init; } = 3;

        /// <summary>
        /// Smallest face looked for, as a share of the frame's shorter side (0.15: 72 px in a 640 x 480 frame); the
        /// cascade's window in the working picture is the floor. Larger shares skip the many small search scales.
        /// </summary>
        public float MinFaceShare { get; init; } = 0.15f;

        /// <summary>Largest face looked for, as a share of the frame's shorter side; 0 for no limit.</summary>
        public float MaxFaceShare { get; init; }

        /// <summary>The rows searched, as shares of the frame's height from the top: all of it by default. A band lets a costly search be spread over several calls.</summary>
        public float BandTop { get; init; }
        public float BandBottom { get; init; } = 1f;

        /// <summary>Equalise the working picture's histogram before the search. Off by default: on the test photos it found hardly any more faces and more false ones.</summary>
        public bool Equalise { get; init; }

        /// <summary>
        /// A stock cascade's tuned scale step and neighbours, with the app's working width and smallest face. Tuned on
        /// tests/data/faces for the most faces and fewest false finds over the photos at full size, at 0.64 of it and
        /// enlarged twice, with none on dogs.jpg.
        /// </summary>
        public static FaceDetectorSettings For(FaceCascade cascade) => cascade switch
        {
            FaceCascade.LbpFrontalImproved => new FaceDetectorSettings { ScaleFactor = 1.05, MinNeighbours = 3 },
            FaceCascade.LbpFrontal => new FaceDetectorSettings { ScaleFactor = 1.1, MinNeighbours = 5 },
            FaceCascade.HaarDefault => new FaceDetectorSettings { ScaleFactor = 1.2, MinNeighbours = 5 },
            FaceCascade.HaarAlt => new FaceDetectorSettings { ScaleFactor = 1.1, MinNeighbours = 3 },
            FaceCascade.HaarAlt2 => new FaceDetectorSettings { ScaleFactor = 1.1, MinNeighbours = 4 },
            _ => throw new ArgumentOutOfRangeException(nameof(cascade), cascade, null),
        };

        internal void Validate()
        {
            if (WorkingWidth < 0) throw new ArgumentOutOfRangeException(nameof(WorkingWidth), WorkingWidth, "Must be 0 (full size) or a width in pixels.");
            if (!(ScaleFactor > 1.0)) throw new ArgumentOutOfRangeException(nameof(ScaleFactor), ScaleFactor, "Must be more than 1.");
            if (MinNeighbours < 0) throw new ArgumentOutOfRangeException(nameof(MinNeighbours), MinNeighbours, "Must not be negative.");
            if (!(MinFaceShare >= 0f && MinFaceShare <= 1f)) throw new ArgumentOutOfRangeException(nameof(MinFaceShare), MinFaceShare, "Must be a share between 0 and 1.");
            if (!(MaxFaceShare >= 0f && MaxFaceShare <= 1f)) throw new ArgumentOutOfRangeException(nameof(MaxFaceShare), MaxFaceShare, "Must be 0 (no limit) or a share up to 1.");
            if (!(BandTop >= 0f && BandTop < BandBottom && BandBottom <= 1f)) throw new ArgumentOutOfRangeException(nameof(BandTop), BandTop, "The band must run from 0 to 1, top above bottom.");
        }
    }
}
