using System;
using System.Globalization;
using System.IO;
using Platform.Hosting;
using Platform.Recording;

namespace Desktop.Recording
{
    /// <summary>
    /// Makes <see cref="FfmpegHevcEncoder"/>s writing "recording_{time}.mp4" files into the output
    /// folder. Checks for ffmpeg with libx265 in the background as soon as it is made, and logs the outcome.
    /// </summary>
    public sealed class FfmpegHevcEncoderFactory : IHevcEncoderFactory
    {
        public const string FILE_PREFIX = "recording_";
        public const string FILE_TIME_FORMAT = "yyyy_MM_dd_HH_mm_ss_fff";

        readonly FfmpegRecordingOptions _options;
        readonly Action<Action> _post;
        readonly EngineLog _log;

        /// <param name="post">Runs an action on the main thread (the completion callbacks).</param>
        public FfmpegHevcEncoderFactory(FfmpegRecordingOptions options, Action<Action> post, EngineLog log)
        {
            _options = options ?? throw new ArgumentNullException(nameof(options));
            if (string.IsNullOrEmpty(options.OutputFolder)) throw new ArgumentException("Recordings need an output folder.", nameof(options));
            _post = post ?? throw new ArgumentNullException(nameof(post));
            _log = log ?? throw new ArgumentNullException(nameof(log));
            Probe = new LibX265Probe(options.Ffmpeg);
            Probe.Begin();
            System.Threading.Tasks.Task.Run(() =>
            {
                var problem = Probe.Problem;
                if (problem == null) _log.Log("Recording: " + Probe.FfmpegPath + " has libx265");
                else _log.Warning("Recording: " + problem);
            });
        }

        public LibX265Probe Probe { get; }

        public FfmpegRecordingOptions Options => _options;

        public IVideoEncoder Create(EncoderSettings settings, Action<string> onFinished)
        {
            var name = FILE_PREFIX + DateTime.Now.ToString(FILE_TIME_FORMAT, CultureInfo.InvariantCulture) + ".mp4";
            return new FfmpegHevcEncoder(settings, onFinished, Path.Combine(_options.OutputFolder!, name), _options, Probe, _post, _log);
        }
    }
}
