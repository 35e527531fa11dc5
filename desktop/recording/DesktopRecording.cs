using System;
using Desktop.Window;
using Platform.Recording;
using Platform.Services;

namespace Desktop.Recording
{
    /// <summary>Installs the real recording package: ffmpeg HEVC encoders, OpenAL microphones and the window's frames.</summary>
    public static class DesktopRecording
    {
        /// <summary>
        /// Makes the package for <paramref name="host"/> (files go to <paramref name="outputFolder"/>,
        /// the data folder when null) and sets it as <see cref="RecordingPackage.Current"/>.
        /// </summary>
        public static RecordingPackage Install(DesktopHost host, string? outputFolder = null)
        {
            ArgumentNullException.ThrowIfNull(host);
            var engine = host.Engine;
            var mainThread = MainThreadSystem.Of(engine);
            var options = new FfmpegRecordingOptions { OutputFolder = outputFolder ?? DataFolder.Path };
            var encoders = new FfmpegHevcEncoderFactory(options, mainThread.Post, engine.Log);
            var package = new RecordingPackage(encoders, new OpenAlAudioDevices(engine.Log), FrameFeed.Of(engine));
            RecordingPackage.Current = package;
            return package;
        }
    }
}
