using System;
using System.Threading;
using Lib.Hosting;
using Platform.Hosting;
using Platform.Recording;

namespace Desktop.Recording
{
    /// <summary>
    /// One OpenAL capture device. Running, its own thread polls the device every few milliseconds
    /// and hands the samples on in buffers of <see cref="BUFFER_MILLISECONDS"/> ms, each stamped
    /// with when its last sample was heard: the start of capturing plus the samples so far. A sound
    /// server may hand samples over in bursts of a second (a PulseAudio monitor does), so the time
    /// they arrive says little (<see cref="SampleStamps"/>).
    /// A device that cannot be opened logs why and delivers nothing.
    /// </summary>
    public sealed class OpenAlMicrophone : IMicrophone
    {
        public const int BUFFER_MILLISECONDS = 10;
        const int POLL_MILLISECONDS = 5;
        const int OPEN_ATTEMPTS = 4;
        const int OPEN_RETRY_MILLISECONDS = 150;
        /// <summary>Seconds the driver keeps when the thread falls behind (or the server hands over a burst).</summary>
        const int DEVICE_BUFFER_SECONDS = 4;

        readonly object _lock = new object();
        readonly EngineLog _log;
        Thread? _thread;
        volatile bool _stop;

        internal OpenAlMicrophone(string name, EngineLog log)
        {
            Name = name;
            _log = log;
        }

        public string Name { get; }

        public bool IsRunning
        {
            get
            {
                lock (_lock) return _thread != null;
            }
        }

        /// <summary>Set while the device is open and capturing.</summary>
        public bool IsCapturing { get; private set; }

        /// <summary>Sample frames delivered by the current or last run.</summary>
        public long FramesDelivered => Interlocked.Read(ref _framesDelivered);

        long _framesDelivered;

        public void StartRunning(int sampleRate, int channelCount, IAudioSampleReceiver receiver)
        {
            ArgumentNullException.ThrowIfNull(receiver);
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
            if (channelCount != 1 && channelCount != 2) throw new ArgumentOutOfRangeException(nameof(channelCount), channelCount, "OpenAL captures 1 or 2 channels.");
            lock (_lock)
            {
                if (_thread != null) throw new InvalidOperationException("The microphone is already running.");
                _stop = false;
                Interlocked.Exchange(ref _framesDelivered, 0);
                _thread = new Thread(() => Run(sampleRate, channelCount, receiver)) { IsBackground = true, Name = "microphone " + Name };
                _thread.Start();
            }
        }

        public void StopRunning()
        {
            Thread? thread;
            lock (_lock)
            {
                thread = _thread;
                _thread = null;
            }
            if (thread == null) return;
            _stop = true;
            thread.Join();
        }

        /// <summary>
        /// Opens the device, trying again a moment later when the sound server turns it down (a
        /// PulseAudio source that is just being suspended or resumed refuses streams for a moment).
        /// </summary>
        IntPtr Open(int format, int sampleRate)
        {
            for (var attempt = 1; ; attempt++)
            {
                var device = OpenAlNative.CaptureOpenDevice(Name, (uint)sampleRate, format, sampleRate * DEVICE_BUFFER_SECONDS);
                if (device != IntPtr.Zero || attempt >= OPEN_ATTEMPTS || _stop) return device;
                Thread.Sleep(OPEN_RETRY_MILLISECONDS);
            }
        }

        void Run(int sampleRate, int channelCount, IAudioSampleReceiver receiver)
        {
            IntPtr device;
            try
            {
                var format = channelCount == 1 ? OpenAlNative.AL_FORMAT_MONO16 : OpenAlNative.AL_FORMAT_STEREO16;
                device = Open(format, sampleRate);
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                _log.Warning("Microphone: OpenAL (" + OpenAlNative.LIBRARY + ") is not available (" + e.Message + "); recording without sound.");
                return;
            }
            if (device == IntPtr.Zero)
            {
                _log.Warning("Microphone \"" + LogText.Escape(Name) + "\" could not be opened at " + sampleRate + " Hz x " + channelCount + " (" + OPEN_ATTEMPTS + " attempts); recording without sound.");
                return;
            }
            var frames = Math.Max(1, sampleRate * BUFFER_MILLISECONDS / 1000);
            var pcm = new short[frames * channelCount];
            var samples = new float[frames * channelCount];
            try
            {
                OpenAlNative.CaptureStart(device);
                var stamps = new SampleStamps(sampleRate, DeviceTime.Now);
                var error = OpenAlNative.GetError(device);
                if (error != OpenAlNative.ALC_NO_ERROR)
                {
                    _log.Warning("Microphone \"" + LogText.Escape(Name) + "\" did not start (ALC error 0x" + error.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "); recording without sound.");
                    return;
                }
                IsCapturing = true;
                _log.Log("Microphone \"" + LogText.Escape(Name) + "\" captures at " + sampleRate + " Hz x " + channelCount);
                while (!_stop)
                {
                    while (!_stop && OpenAlNative.CapturedSamples(device) >= frames)
                    {
                        OpenAlNative.CaptureSamples(device, pcm, frames);
                        SampleConversion.ToFloat(pcm, samples, pcm.Length);
                        var timestamp = stamps.Next(frames, DeviceTime.Now);
                        receiver.OnSampleBuffer(samples, sampleRate, channelCount, timestamp);
                        Interlocked.Add(ref _framesDelivered, frames);
                    }
                    Thread.Sleep(POLL_MILLISECONDS);
                }
                OpenAlNative.CaptureStop(device);
            }
            catch (Exception e)
            {
                _log.Exception(e);
            }
            finally
            {
                IsCapturing = false;
                OpenAlNative.CaptureCloseDevice(device);
            }
        }
    }
}
