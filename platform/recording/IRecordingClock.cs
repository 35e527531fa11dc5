namespace Platform.Recording
{
    /// <summary>The time line of one recording: frames and sample buffers are stamped with it.</summary>
    public interface IRecordingClock
    {
        /// <summary>Nanoseconds of recording time; read from any thread.</summary>
        long Timestamp { get; }

        /// <summary>
        /// The recording time of a moment given on the <see cref="DeviceTime"/> base (negative when
        /// it came before the recording). A clock that runs with real time maps by the distance
        /// between the two now.
        /// </summary>
        long FromDeviceTime(long deviceNanos) => deviceNanos - (DeviceTime.Now - Timestamp);
    }
}
