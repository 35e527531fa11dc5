namespace Platform.Recording
{
    /// <summary>Counters of one recording, for logs and measurements.</summary>
    public struct EncoderStats
    {
        /// <summary>Frames handed to the encoder.</summary>
        public long FramesCommitted;
        /// <summary>Frames that came before the next free frame slot (faster than the frame rate) and were left out.</summary>
        public long FramesSkipped;
        /// <summary>Frames that found the queue full and were left out; their slots repeat the frame before.</summary>
        public long FramesDropped;
        /// <summary>Frames of the wrong size, left out.</summary>
        public long FramesRejected;
        /// <summary>Frames written to the file, repeats included.</summary>
        public long FramesWritten;
        /// <summary>Of <see cref="FramesWritten"/>, the repeats that filled slots no frame came for in time.</summary>
        public long FramesRepeated;
        /// <summary>Sample frames (one sample per channel) handed to the encoder.</summary>
        public long SamplesCommitted;
        /// <summary>Sample frames written to the file, silence included.</summary>
        public long SamplesWritten;
        /// <summary>Of <see cref="SamplesWritten"/>, silence that filled time no samples came for.</summary>
        public long SilenceWritten;
        /// <summary>Sample buffers that found the queue full and were left out.</summary>
        public long SampleBuffersDropped;
        /// <summary>Most frames that waited for the file at once (how far the writing fell behind).</summary>
        public long MostFramesQueued;
        /// <summary>Timestamp of the last frame committed, in nanoseconds.</summary>
        public long LastFrameTimestamp;

        public override string ToString() =>
            "frames committed " + FramesCommitted + ", written " + FramesWritten + " (repeated " + FramesRepeated
            + "), dropped " + FramesDropped + ", skipped " + FramesSkipped + ", rejected " + FramesRejected + ", most queued " + MostFramesQueued
            + "; samples committed " + SamplesCommitted + ", written " + SamplesWritten + " (silence " + SilenceWritten
            + "), sample buffers dropped " + SampleBuffersDropped;
    }
}
