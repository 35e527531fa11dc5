using System;
using Platform.Media;

namespace Desktop.Recording
{
    /// <summary>How recordings are encoded with ffmpeg.</summary>
    public sealed class FfmpegRecordingOptions
    {
        /// <summary>
        /// The x265 speed preset. At 540 x 960 and 60 frames a second "superfast" keeps up with
        /// real time with room to spare next to the window's own drawing; "veryfast" and slower
        /// fall behind on an ordinary desktop.
        /// </summary>
        public const string DEFAULT_PRESET = "veryfast";

        /// <summary>Most memory the frames waiting for ffmpeg may take.</summary>
        public const long QUEUE_BYTES = 64L << 20;

        public const int MIN_QUEUED_FRAMES = 4;
        public const int MAX_QUEUED_FRAMES = 30;

        /// <summary>The ffmpeg program: a path, or a name looked up on PATH.</summary>
        public string Ffmpeg { get; set; } = FfmpegTools.Ffmpeg;

        public string Preset { get; set; } = DEFAULT_PRESET;

        /// <summary>Where the files go.</summary>
        public string OutputFolder { get; set; }

        /// <summary>Frames that may wait for ffmpeg; 0 picks by <see cref="QUEUE_BYTES"/>.</summary>
        public int QueuedFrames { get; set; }

        /// <summary>Longest wait for ffmpeg to complete the file once the last frame is written.</summary>
        public TimeSpan FinishTimeout { get; set; } = TimeSpan.FromSeconds(120);

        public int QueueCapacity(int frameBytes)
        {
            if (QueuedFrames > 0) return QueuedFrames;
            var fits = (int)Math.Min(int.MaxValue, QUEUE_BYTES / Math.Max(1, frameBytes));
            return Math.Clamp(fits, MIN_QUEUED_FRAMES, MAX_QUEUED_FRAMES);
        }
    }
}
