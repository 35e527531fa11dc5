namespace Platform.Hosting
{
    /// <summary>Frame and fixed-step clocks, in seconds since the engine started.</summary>
    public sealed class EngineClock
    {
        public const float DEFAULT_FIXED_DELTA = 0.02f;

        public float FrameTime { get; internal set; }
        public float DeltaTime { get; internal set; }
        public float FixedTime { get; internal set; }
        public float FixedDeltaTime { get; set; } = DEFAULT_FIXED_DELTA;
        public long FrameCount { get; internal set; }

        /// <summary>Real seconds since start, for things that run on wall time (recording, timers of services).</summary>
        public double RealTime { get; internal set; }
    }
}
