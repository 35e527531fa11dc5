using System;
using Platform.Render;

namespace Platform.Recording
{
    /// <summary>What a recorder component drives: clocks, HEVC encoders, camera inputs and the audio devices.</summary>
    public interface IRecordingPackage
    {
        IRecordingClock CreateClock();

        IVideoEncoder CreateHevcEncoder(EncoderSettings settings, Action<string> onFinished);

        CameraInput CreateCameraInput(IVideoEncoder encoder, IRecordingClock clock, Camera[] cameras);

        IAudioDevices AudioDevices { get; }
    }
}
