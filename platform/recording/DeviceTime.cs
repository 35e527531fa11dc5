using System.Diagnostics;

namespace Platform.Recording
{
    /// <summary>
    /// The time base microphones stamp their buffers in: the machine's monotonic clock, in
    /// nanoseconds. A recording clock says where a moment of it falls on its own time line
    /// (<see cref="IRecordingClock.FromDeviceTime"/>), so that sound lands where it was heard
    /// rather than where it happened to arrive.
    /// </summary>
    public static class DeviceTime
    {
        static readonly double NanosPerTick = RealtimeClock.NANOS_PER_SECOND / (double)Stopwatch.Frequency;

        public static long Now => (long)(Stopwatch.GetTimestamp() * NanosPerTick);

        /// <summary>Nanoseconds that <paramref name="frames"/> sample frames last at <paramref name="sampleRate"/> Hz.</summary>
        public static long Of(long frames, int sampleRate) => (long)(frames * (double)RealtimeClock.NANOS_PER_SECOND / sampleRate);
    }
}
