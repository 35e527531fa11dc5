using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Desktop
{
    /// <summary>
    /// --allocations: what the main thread allocates a frame in the window, from frame
    /// <see cref="FROM_FRAME"/> on (after the start-up and its hints), with the first frames that
    /// allocated and the types the runtime's allocation tick (about every 100 KB) named on the main
    /// thread. A run of a given number of frames steps the clock by 1/60 s a frame, so it comes to
    /// the same frames on any machine.
    /// </summary>
    internal sealed class FrameAllocations : IDisposable
    {
        public const long FROM_FRAME = 720;
        const int FRAMES_LISTED = 8;

        readonly AllocationSampler _sampler = new AllocationSampler();
        readonly List<(long Frame, long Bytes)> _allocating = new List<(long, long)>(FRAMES_LISTED);
        long _fromBytes = -1;
        long _lastBytes;
        long _lastFrame;
        int _framesAllocating;

        /// <summary>Called on the main thread before each frame; counts what the frame before allocated.</summary>
        public void BeforeFrame(long frame)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            if (_fromBytes >= 0 && bytes > _lastBytes)
            {
                _framesAllocating++;
                if (_allocating.Count < FRAMES_LISTED) _allocating.Add((_lastFrame, bytes - _lastBytes));
            }
            if (frame == FROM_FRAME)
            {
                _fromBytes = bytes;
                _sampler.Start();
            }
            _lastBytes = GC.GetAllocatedBytesForCurrentThread();
            _lastFrame = frame;
        }

        /// <summary>The line printed at the end of the run: the frames from <see cref="FROM_FRAME"/> up to the last one begun.</summary>
        public string Line()
        {
            if (_fromBytes < 0) return "Mofeo: main thread allocations: the run ended before frame " + FROM_FRAME;
            var bytes = _lastBytes - _fromBytes;
            var frames = Math.Max(1, _lastFrame - FROM_FRAME);
            var listed = new StringBuilder();
            foreach (var (frame, b) in _allocating) listed.Append(' ').Append(frame).Append(':').Append(b);
            return string.Format(CultureInfo.InvariantCulture,
                "Mofeo: main thread allocations from frame {0} to {1}: {2} B in all, {3:F1} B per frame; {4} frame(s) allocated{5}; allocation ticks on it: {6}",
                FROM_FRAME, _lastFrame, bytes, bytes / (double)frames, _framesAllocating,
                listed.Length > 0 ? " (frame:bytes" + listed + ")" : "", _sampler.Here);
        }

        public void Dispose() => _sampler.Dispose();
    }
}
