using System;
using Platform.Media;
using Platform.Recording;

namespace Desktop.Recording
{
    /// <summary>How recordings are encoded with ffmpeg.</summary>
    public sealed class FfmpegRecordingOptions
    {
        /// <summary>
        /// The x265 speed preset for the window's size: at 540 x 960 and 60 frames a second
        /// "superfast" encodes about 2.5 times faster than real time on an ordinary desktop, next
        /// to the window's own drawing; "veryfast" only about 1.4 times.
        /// </summary>
        public const string DEFAULT_PRESET = "superfast";

        /// <summary>For more pixels a second than this (about twice the window's), "superfast" no longer keeps up.</summary>
        public const string LARGE_PRESET = "ultrafast";
        public const long LARGE_PIXELS_PER_SECOND = 60_000_000L;

        /// <summary>
        /// Most memory the frames waiting for ffmpeg may take. ffmpeg and x265 take about a third
        /// of a second to start taking frames; at the window's size the queue bridges that.
        /// </summary>
        public const long QUEUE_BYTES = 96L << 20;

        public const int MIN_QUEUED_FRAMES = 4;
        public const int MAX_QUEUED_FRAMES = 45;

        /// <summary>The ffmpeg program: a path, or a name looked up on PATH.</summary>
        public string Ffmpeg { get; set; } = FfmpegTools.Ffmpeg;

        /// <summary>The x265 preset; null picks one by the video's size (<see cref="PresetFor"/>).</summary>
        public string? Preset { get; set; }

        public string PresetFor(EncoderSettings settings)
        {
            if (!string.IsNullOrEmpty(Preset)) return Preset;
            var pixelsPerSecond = (long)settings.Width * settings.Height * settings.FrameRate;
            return pixelsPerSecond > LARGE_PIXELS_PER_SECOND ? LARGE_PRESET : DEFAULT_PRESET;
        }

        /// <summary>Where the files go.</summary>
        public string? OutputFolder { get; set; }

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
