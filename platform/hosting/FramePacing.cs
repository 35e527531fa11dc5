namespace Platform.Hosting
{
    /// <summary>The frame pacing an app asks of its host: frames a second, vertical sync, and whether the screen may sleep.</summary>
    public readonly struct FramePacing
    {
        /// <summary>The sleep timeout that keeps the screen on for as long as the app runs.</summary>
        public const int NEVER_SLEEP = -1;

        public FramePacing(int targetFrameRate, int vSyncCount, int sleepTimeout)
        {
            TargetFrameRate = targetFrameRate;
            VSyncCount = vSyncCount;
            SleepTimeout = sleepTimeout;
        }

        /// <summary>Frames a second the host paces to; 0 or less: as fast as it can.</summary>
        public int TargetFrameRate { get; }

        /// <summary>Screen refreshes per frame; 0: no vertical sync.</summary>
        public int VSyncCount { get; }

        /// <summary>Seconds without input before the screen may sleep; <see cref="NEVER_SLEEP"/> keeps it on.</summary>
        public int SleepTimeout { get; }

        public override string ToString() =>
            TargetFrameRate + " fps, vertical sync " + (VSyncCount == 0 ? "off" : "every " + VSyncCount) + ", screen sleep " + (SleepTimeout == NEVER_SLEEP ? "never" : SleepTimeout + " s");
    }
}
