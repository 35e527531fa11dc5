using System;
using System.Collections.Generic;
using Platform.Render;

namespace Platform.Recording
{
    /// <summary>
    /// The recording package made of its parts. The host installs the real one at start-up as
    /// <see cref="Current"/>; headless runs put stand-ins together the same way.
    /// </summary>
    public sealed class RecordingPackage : IRecordingPackage
    {
        static volatile IRecordingPackage _current;

        readonly IHevcEncoderFactory _encoders;
        readonly IFrameFeed _frames;
        readonly Func<IRecordingClock> _clocks;

        /// <param name="clocks">Makes each recording's clock; a new <see cref="RealtimeClock"/> when null.</param>
        public RecordingPackage(IHevcEncoderFactory encoders, IAudioDevices audioDevices, IFrameFeed frames, Func<IRecordingClock> clocks = null)
        {
            _encoders = encoders ?? throw new ArgumentNullException(nameof(encoders));
            _frames = frames ?? throw new ArgumentNullException(nameof(frames));
            AudioDevices = audioDevices ?? NoAudioDevices.Instance;
            _clocks = clocks ?? (() => new RealtimeClock());
        }

        /// <summary>The package recorders use; null until the host installs one.</summary>
        public static IRecordingPackage Current
        {
            get => _current;
            set => _current = value;
        }

        public IAudioDevices AudioDevices { get; }

        public IRecordingClock CreateClock() => _clocks() ?? throw new InvalidOperationException("The clock factory made no clock.");

        public IVideoEncoder CreateHevcEncoder(EncoderSettings settings, Action<string> onFinished) => _encoders.Create(settings, onFinished);

        public CameraInput CreateCameraInput(IVideoEncoder encoder, IRecordingClock clock, Camera[] cameras) => new CameraInput(encoder, clock, cameras, _frames);

        sealed class NoAudioDevices : IAudioDevices
        {
            public static readonly NoAudioDevices Instance = new NoAudioDevices();
            public IReadOnlyList<IMicrophone> Microphones => Array.Empty<IMicrophone>();
        }
    }
}
