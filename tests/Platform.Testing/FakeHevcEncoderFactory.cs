using System;
using System.Collections.Generic;
using Platform.Recording;

namespace Platform.Testing
{
    /// <summary>Makes <see cref="FakeVideoEncoder"/>s and keeps them, newest last.</summary>
    public sealed class FakeHevcEncoderFactory : IHevcEncoderFactory
    {
        readonly List<FakeVideoEncoder> _made = new List<FakeVideoEncoder>();
        readonly RecordingTrace _trace;

        public FakeHevcEncoderFactory(RecordingTrace trace = null) => _trace = trace;

        /// <summary>Complete each file as soon as it is finished, instead of waiting for <see cref="FakeVideoEncoder.Complete"/>.</summary>
        public bool FinishAtOnce { get; set; }

        public IReadOnlyList<FakeVideoEncoder> Made => _made;

        public FakeVideoEncoder Last => _made.Count == 0 ? null : _made[_made.Count - 1];

        public IVideoEncoder Create(EncoderSettings settings, Action<string> onFinished)
        {
            var encoder = new FakeVideoEncoder(settings, onFinished, "recording-" + (_made.Count + 1) + ".mp4", _trace, FinishAtOnce);
            _made.Add(encoder);
            _trace?.Add("encoder.create " + settings.Width + "x" + settings.Height + " " + settings.SampleRate + "/" + settings.ChannelCount);
            return encoder;
        }
    }
}
