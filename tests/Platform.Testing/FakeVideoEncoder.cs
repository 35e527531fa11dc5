using System;
using System.Collections.Generic;
using Platform.Recording;

namespace Platform.Testing
{
    /// <summary>
    /// An encoder that writes nothing: it keeps what it was given. <see cref="FinishWriting"/> only
    /// marks it finishing; the file "completes" when <see cref="Complete"/> is called (as a real
    /// encoder completes later, on its own), unless the factory finishes at once.
    /// </summary>
    public sealed class FakeVideoEncoder : IVideoEncoder
    {
        readonly object _lock = new object();
        readonly Action<string> _onCreated;
        readonly List<Action<string>> _onFinished = new List<Action<string>>();
        readonly List<long> _frameTimestamps = new List<long>();
        readonly List<long> _sampleTimestamps = new List<long>();
        readonly List<float> _samples = new List<float>();
        readonly RecordingTrace _trace;
        readonly bool _finishAtOnce;
        EncoderStats _stats;
        byte[] _lastFrame;

        internal FakeVideoEncoder(EncoderSettings settings, Action<string> onFinished, string path, RecordingTrace trace, bool finishAtOnce)
        {
            Settings = settings;
            _onCreated = onFinished;
            Path = path;
            _trace = trace;
            _finishAtOnce = finishAtOnce;
        }

        public EncoderSettings Settings { get; }
        public EncoderStatus Status { get; private set; }
        public string Error { get; private set; }

        /// <summary>The path the callbacks get.</summary>
        public string Path { get; }

        public EncoderStats Stats
        {
            get
            {
                lock (_lock) return _stats;
            }
        }

        public IReadOnlyList<long> FrameTimestamps
        {
            get
            {
                lock (_lock) return _frameTimestamps.ToArray();
            }
        }

        public IReadOnlyList<long> SampleTimestamps
        {
            get
            {
                lock (_lock) return _sampleTimestamps.ToArray();
            }
        }

        /// <summary>Every sample committed, in order.</summary>
        public IReadOnlyList<float> Samples
        {
            get
            {
                lock (_lock) return _samples.ToArray();
            }
        }

        /// <summary>A copy of the last frame committed, upright and opaque as a real encoder writes it; null before the first.</summary>
        public byte[] LastFrame
        {
            get
            {
                lock (_lock) return _lastFrame;
            }
        }

        public void CommitFrame(FramePixels frame, long timestamp)
        {
            lock (_lock)
            {
                if (Status != EncoderStatus.Recording) return;
                _stats.FramesCommitted++;
                if (!frame.IsWhole || frame.Width != Settings.Width || frame.Height != Settings.Height)
                {
                    _stats.FramesRejected++;
                    return;
                }
                _frameTimestamps.Add(timestamp);
                _lastFrame = frame.Rgba.ToArray();
                FramePixels.Upright(_lastFrame, frame.Width, frame.Height, frame.BottomRowFirst);
                _stats.FramesWritten++;
                _stats.LastFrameTimestamp = timestamp;
            }
        }

        public void CommitSamples(float[] samples, long timestamp)
        {
            if (samples == null) throw new ArgumentNullException(nameof(samples));
            lock (_lock)
            {
                if (Status != EncoderStatus.Recording || !Settings.HasAudio) return;
                _sampleTimestamps.Add(timestamp);
                _samples.AddRange(samples);
                _stats.SamplesCommitted += samples.Length / Settings.ChannelCount;
            }
        }

        public void CommitSamples(short[] samples, long timestamp)
        {
            if (samples == null) throw new ArgumentNullException(nameof(samples));
            var floats = new float[samples.Length];
            SampleConversion.ToFloat(samples, floats, samples.Length);
            CommitSamples(floats, timestamp);
        }

        /// <summary>The stop's time the recording was finished at; null when it was finished without one.</summary>
        public long? StoppedAt { get; private set; }

        public void FinishWritingAt(long stopTimestamp, Action<string> onFinished = null)
        {
            lock (_lock)
                if (Status == EncoderStatus.Recording) StoppedAt = stopTimestamp;
            FinishWriting(onFinished);
        }

        public void FinishWriting(Action<string> onFinished = null)
        {
            lock (_lock)
            {
                if (Status != EncoderStatus.Recording) return;
                Status = EncoderStatus.Finishing;
                if (_onCreated != null) _onFinished.Add(_onCreated);
                if (onFinished != null) _onFinished.Add(onFinished);
            }
            _trace?.Add("encoder.finish");
            if (_finishAtOnce) Complete();
        }

        public void Dispose() => FinishWriting();

        /// <summary>Completes the file: the completion callbacks get <see cref="Path"/>.</summary>
        public void Complete()
        {
            Action<string>[] callbacks;
            lock (_lock)
            {
                if (Status != EncoderStatus.Finishing) throw new InvalidOperationException("The encoder is " + Status + ", not finishing.");
                Status = EncoderStatus.Finished;
                callbacks = _onFinished.ToArray();
            }
            _trace?.Add("encoder.complete");
            foreach (var c in callbacks) c(Path);
        }

        /// <summary>Fails the recording: no callback runs.</summary>
        public void Fail(string error)
        {
            lock (_lock)
            {
                if (Status == EncoderStatus.Finished || Status == EncoderStatus.Failed) return;
                Status = EncoderStatus.Failed;
                Error = error;
            }
            _trace?.Add("encoder.fail");
        }
    }
}
