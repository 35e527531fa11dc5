namespace Platform.Media
{
    /// <summary>Where sound is played: the machine's speakers, or a stand-in.</summary>
    public interface IAudioOutput
    {
        /// <summary>Starts playing <paramref name="clip"/> from its start, over and over with <paramref name="loop"/>; null when the output cannot play it (it says why in the log).</summary>
        IAudioVoice Play(AudioClip clip, bool loop);
    }

    /// <summary>One clip playing. Disposing stops it for good.</summary>
    public interface IAudioVoice : System.IDisposable
    {
        /// <summary>
        /// Sample frames played since the start, counting on through loops: the sound's clock.
        /// It stands still while paused, and at the clip's end when not looping.
        /// </summary>
        long PlayedFrames { get; }

        /// <summary>True while it plays: not paused, not over, not stopped.</summary>
        bool IsPlaying { get; }

        void Pause();
        void Resume();
    }
}
