using Platform.Recording;

namespace Platform.Testing
{
    /// <summary>A recording clock that moves only when told to.</summary>
    public sealed class ManualClock : IRecordingClock
    {
        long _timestamp;

        public ManualClock(long timestamp = 0) => _timestamp = timestamp;

        public long Timestamp
        {
            get => System.Threading.Interlocked.Read(ref _timestamp);
            set => System.Threading.Interlocked.Exchange(ref _timestamp, value);
        }

        /// <summary>The <see cref="DeviceTime"/> moment this clock's zero stands for: device stamps map by it.</summary>
        public long DeviceTimeAtZero { get; set; }

        public long FromDeviceTime(long deviceNanos) => deviceNanos - DeviceTimeAtZero;

        public void AdvanceSeconds(double seconds) => Timestamp += (long)(seconds * RealtimeClock.NANOS_PER_SECOND);
    }
}
