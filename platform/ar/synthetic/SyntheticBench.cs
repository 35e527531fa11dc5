using System;
using System.Diagnostics;

namespace Platform.AR.Synthetic
{
    /// <summary>Rendering cost of the synthetic camera, for the bench.</summary>
    public static class SyntheticBench
    {
        public readonly struct Result
        {
            public Result(double msPerFrame, double bytesPerFrame, int frames)
            {
                MsPerFrame = msPerFrame;
                BytesPerFrame = bytesPerFrame;
                Frames = frames;
            }

            public double MsPerFrame { get; }
            public double BytesPerFrame { get; }
            public int Frames { get; }

            public override string ToString() => $"{MsPerFrame:0.00} ms/frame, {BytesPerFrame:0} B/frame over {Frames} frames";
        }

        /// <summary>
        /// Renders <paramref name="frames"/> pictures 1/30 s apart on the calling thread (after a
        /// short warm-up) and returns the mean time and allocation per picture.
        /// </summary>
        public static Result Run(int frames = 120, int people = 1, int width = 360, int height = 640, int seed = 1)
        {
            if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames));
            var studio = new SyntheticStudio(seed, width, height, SyntheticCamera.DEFAULT_FIELD_OF_VIEW);
            var frame = new SyntheticFrame();
            for (var i = 0; i < 10; i++) studio.Render(i / 30f, people, frame);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++) studio.Render(1f + i / 30f, people, frame);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            return new Result(ms / frames, (double)bytes / frames, frames);
        }

        /// <summary>Mean milliseconds per rendered picture.</summary>
        public static double MsPerFrame(int frames = 120, int people = 1, int width = 360, int height = 640) =>
            Run(frames, people, width, height).MsPerFrame;
    }
}
