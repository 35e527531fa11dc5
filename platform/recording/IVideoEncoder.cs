using System;

namespace Platform.Recording
{
    /// <summary>
    /// One video file being written. Frames come from the main thread, sample buffers from the
    /// microphone's thread; neither call waits for the file. <see cref="FinishWriting"/> (or
    /// <see cref="IDisposable.Dispose"/>) ends the recording; the completion callback given when
    /// the encoder was made, then the one given to <see cref="FinishWriting"/>, get the path of the
    /// finished file on the main thread once it is complete. A failed recording calls neither: it
    /// logs the reason and shows it in <see cref="Error"/>.
    /// </summary>
    public interface IVideoEncoder : IDisposable
    {
        EncoderSettings Settings { get; }
        EncoderStatus Status { get; }

        /// <summary>Why the recording failed; null while it has not.</summary>
        string Error { get; }

        EncoderStats Stats { get; }

        /// <summary>
        /// Adds a frame of <c>Width x Height</c> taken at <paramref name="timestamp"/> nanoseconds.
        /// The bytes are copied during the call; turning them upright and opaque is the encoder's
        /// work, away from the caller's thread.
        /// </summary>
        void CommitFrame(FramePixels frame, long timestamp);


        /// <summary>Adds interleaved samples in [-1, 1] captured up to <paramref name="timestamp"/>. The array is not kept.</summary>
        void CommitSamples(float[] samples, long timestamp);

        /// <summary>Adds interleaved 16-bit samples captured up to <paramref name="timestamp"/>. The array is not kept.</summary>
        void CommitSamples(short[] samples, long timestamp);

        /// <summary>Ends the recording; only the first call counts.</summary>
        void FinishWriting(Action<string> onFinished = null);

        /// <summary>
        /// Ends the recording, which stopped at <paramref name="stopTimestamp"/> nanoseconds: the picture lasts
        /// until then, its last frame repeated. Only the first call of either finish counts.
        /// </summary>
        void FinishWritingAt(long stopTimestamp, Action<string> onFinished = null) => FinishWriting(onFinished);
    }
}
