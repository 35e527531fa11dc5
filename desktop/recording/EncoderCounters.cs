using System.Threading;
using Platform.Recording;

namespace Desktop.Recording
{
    /// <summary>The counts of one recording, bumped from the main thread and both writer threads.</summary>
    internal sealed class EncoderCounters
    {
        public long FramesCommitted, FramesSkipped, FramesDropped, FramesRejected, FramesWritten, FramesRepeated, MostFramesQueued;
        public long SamplesCommitted, SamplesWritten, SilenceWritten, SampleBuffersDropped;
        public long LastFrameTimestamp;

        public static void Add(ref long counter, long amount = 1) => Interlocked.Add(ref counter, amount);

        /// <summary>Raises <paramref name="counter"/> to <paramref name="value"/> when that is higher; only one thread writes it.</summary>
        public static void Raise(ref long counter, long value)
        {
            if (value > Interlocked.Read(ref counter)) Interlocked.Exchange(ref counter, value);
        }

        public EncoderStats Snapshot() => new EncoderStats
        {
            FramesCommitted = Interlocked.Read(ref FramesCommitted),
            FramesSkipped = Interlocked.Read(ref FramesSkipped),
            FramesDropped = Interlocked.Read(ref FramesDropped),
            FramesRejected = Interlocked.Read(ref FramesRejected),
            FramesWritten = Interlocked.Read(ref FramesWritten),
            FramesRepeated = Interlocked.Read(ref FramesRepeated),
            MostFramesQueued = Interlocked.Read(ref MostFramesQueued),
            SamplesCommitted = Interlocked.Read(ref SamplesCommitted),
            SamplesWritten = Interlocked.Read(ref SamplesWritten),
            SilenceWritten = Interlocked.Read(ref SilenceWritten),
            SampleBuffersDropped = Interlocked.Read(ref SampleBuffersDropped),
            LastFrameTimestamp = Interlocked.Read(ref LastFrameTimestamp),
        };
    }
}
