namespace Platform.Recording
{
    /// <summary>Takes the sample buffers of a running microphone.</summary>
    public interface IAudioSampleReceiver
    {
        /// <summary>
        /// Called on the microphone's own thread with interleaved samples in [-1, 1]. The buffer is
        /// reused once the call returns. <paramref name="timestamp"/> is the device's own time of
        /// the buffer's last sample, in nanoseconds.
        /// </summary>
        void OnSampleBuffer(float[] sampleBuffer, int sampleRate, int channelCount, long timestamp);
    }
}
