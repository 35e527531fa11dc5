using System;
using Platform.Recording;

namespace Platform.Testing
{
    /// <summary>A microphone that delivers the buffers it is given, on the thread that gives them.</summary>
    public sealed class FakeMicrophone : IMicrophone
    {
        readonly object _lock = new object();
        readonly RecordingTrace _trace;
        IAudioSampleReceiver _receiver;

        public FakeMicrophone(string name = "Fake microphone", RecordingTrace trace = null)
        {
            Name = name;
            _trace = trace;
        }

        public string Name { get; }
        public bool IsRunning { get; private set; }
        public int SampleRate { get; private set; }
        public int ChannelCount { get; private set; }
        public int StartCount { get; private set; }
        public int StopCount { get; private set; }

        public void StartRunning(int sampleRate, int channelCount, IAudioSampleReceiver receiver)
        {
            lock (_lock)
            {
                if (IsRunning) throw new InvalidOperationException("The microphone is already running.");
                _receiver = receiver ?? throw new ArgumentNullException(nameof(receiver));
                SampleRate = sampleRate;
                ChannelCount = channelCount;
                IsRunning = true;
                StartCount++;
            }
            _trace?.Add("mic.start " + sampleRate + " " + channelCount);
        }

        public void StopRunning()
        {
            lock (_lock)
            {
                if (!IsRunning) return;
                IsRunning = false;
                _receiver = null;
                StopCount++;
            }
            _trace?.Add("mic.stop");
        }

        /// <summary>Hands <paramref name="samples"/> to the receiver when running; false when stopped.</summary>
        public bool Deliver(float[] samples, long timestamp)
        {
            IAudioSampleReceiver receiver;
            int rate, channels;
            lock (_lock)
            {
                receiver = _receiver;
                rate = SampleRate;
                channels = ChannelCount;
            }
            if (receiver == null) return false;
            receiver.OnSampleBuffer(samples, rate, channels, timestamp);
            return true;
        }
    }
}
