namespace Platform.Recording
{
    /// <summary>Plays the live microphone back through the speakers (a looping clip that follows the capture).</summary>
    public interface IMicrophoneMonitor
    {
        bool IsPlaying { get; }

        /// <summary>Starts the default microphone into a looping clip of <paramref name="clipSeconds"/> at <paramref name="sampleRate"/> Hz and plays it from the capture's write position.</summary>
        void Start(int clipSeconds, int sampleRate);

        void Stop();
    }
}
