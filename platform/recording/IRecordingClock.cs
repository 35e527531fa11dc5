namespace Platform.Recording
{
    /// <summary>The time line of one recording: frames and sample buffers are stamped with it.</summary>
    public interface IRecordingClock
    {
        /// <summary>Nanoseconds of recording time; read from any thread.</summary>
        long Timestamp { get; }
    }
}
