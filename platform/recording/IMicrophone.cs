namespace Platform.Recording
{
    /// <summary>One audio input device.</summary>
    public interface IMicrophone
    {
        /// <summary>The device's name as the system lists it.</summary>
        string Name { get; }

        bool IsRunning { get; }

        /// <summary>
        /// Starts capturing at <paramref name="sampleRate"/> Hz with <paramref name="channelCount"/>
        /// channels; buffers go to <paramref name="receiver"/> on the device's thread. Returns at
        /// once; a device that cannot be opened logs why and delivers nothing.
        /// </summary>
        void StartRunning(int sampleRate, int channelCount, IAudioSampleReceiver receiver);

        /// <summary>Stops capturing. No buffer is delivered once this has returned.</summary>
        void StopRunning();
    }
}
