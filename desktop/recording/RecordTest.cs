using System;
using System.Diagnostics;
using System.Globalization;
using Desktop.Window;
using Platform.Recording;
using Platform.Render;
using Platform.Scene;
using ZendarAr;

namespace Desktop.Recording
{
    /// <summary>
    /// The scripted recording of --record-test: lets the window settle, measures frame times
    /// without recording, records the scene through the app's recorder for the asked seconds
    /// (with the microphone unless --no-microphone), waits for the finished file and prints its
    /// path with frame times, dropped frames and the encoder's counts.
    /// </summary>
    internal sealed class RecordTest : IVideoPathReceiver
    {
        public const int SETTLE_FRAMES = 30;
        public const int BASELINE_FRAMES = 300;

        enum Phase { Settle, Baseline, Recording, Finishing, Done }

        readonly DesktopHost _host;
        readonly long _recordNanos;
        readonly ReplayCamera _camera;
        readonly FrameFeed _feed;
        readonly FrameTimeStats _baseline = new FrameTimeStats();
        readonly FrameTimeStats _recording = new FrameTimeStats();
        Phase _phase;
        int _settled;
        long _last;
        int _earlyFrames;
        IVideoEncoder? _encoder;
        long _stoppedAt;
        string? _path;
        string? _microphone;
        SoundProblem _soundProblem;
        Stopwatch? _stopWatch;
        double _finishedAfter;

        public RecordTest(DesktopHost host, DesktopOptions options)
        {
            _host = host;
            _recordNanos = options.RecordTestSeconds * RealtimeClock.NANOS_PER_SECOND;
            _feed = FrameFeed.Of(host.Engine);
            var holder = new SceneObject("ReplayCamera");
            _camera = holder.AddComponent<ReplayCamera>();
            _camera.VideoScreen = this;
            _camera.SetMicrophone(!options.NoMicrophone);
        }

        public void SetSoundProblem(SoundProblem problem) => _soundProblem = problem;

        public void SetFirstFrame(Texture2D frame) { }

        public void SetPath(string path)
        {
            _path = path;
            _finishedAfter = _stopWatch?.Elapsed.TotalMilliseconds ?? 0;
        }

        public void BeforeFrame(long frame)
        {
            // The frame's own start, which recordings are stamped with.
            var now = _host.FrameStartedAt;
            var interval = _last == 0 ? 0 : (now - _last) / (double)Stopwatch.Frequency;
            _last = now;
            switch (_phase)
            {
                case Phase.Settle:
                    if (++_settled >= SETTLE_FRAMES) _phase = Phase.Baseline;
                    break;
                case Phase.Baseline:
                    _baseline.Add(interval);
                    if (_baseline.Count >= BASELINE_FRAMES) Start();
                    break;
                case Phase.Recording:
                    _recording.Add(interval);
                    // A frame that began less than half a period after the one before came early.
                    if (interval * _encoder!.Settings.FrameRate < FramePacer.EARLY_LIMIT) _earlyFrames++;
                    var at = _camera.recordingClock.Timestamp;
                    if (at >= _recordNanos)
                    {
                        _stoppedAt = at;
                        _stopWatch = Stopwatch.StartNew();
                        _camera.StopRecording();
                        _phase = Phase.Finishing;
                    }
                    break;
                case Phase.Finishing:
                    if (_path != null || _encoder!.Status == EncoderStatus.Failed)
                    {
                        _phase = Phase.Done;
                        _host.Engine.RequestQuit();
                    }
                    break;
            }
        }

        void Start()
        {
            _camera.Camera = Camera.Main == null ? Array.Empty<Camera>() : new[] { Camera.Main };
            _feed.ResetCounters();
            _host.Readback?.ResetCounters();
            _camera.StartRecording();
            _encoder = _camera.videoRecorder;
            _microphone = _camera.audioDevice?.Name;
            _phase = Phase.Recording;
            if (_encoder == null)
            {
                _phase = Phase.Done;
                _host.Engine.RequestQuit();
            }
        }

        /// <summary>Prints the outcome; true when a file was written.</summary>
        public bool Report()
        {
            var c = CultureInfo.InvariantCulture;
            if (_encoder == null)
            {
                Console.Error.WriteLine("mofeo: the test recording did not start (see the log)");
                return false;
            }
            var settings = _encoder.Settings;
            var stats = _encoder.Stats;
            var seconds = _stoppedAt / (double)RealtimeClock.NANOS_PER_SECOND;
            var expected = (long)Math.Round(seconds * settings.FrameRate);
            var sound = !_camera.recordMicrophone ? "none (no microphone permission)"
                : !settings.HasAudio ? "none (no microphone found)"
                : _soundProblem == SoundProblem.MicrophoneFailed ? "none (microphone \"" + _microphone + "\" delivered nothing)"
                : "microphone \"" + _microphone + "\"";
            Console.WriteLine(string.Format(c, "Mofeo: recording of {0:0.000} s, {1}; sound: {2}", seconds, settings, sound));
            Console.WriteLine("Mofeo: frames expected " + expected + ", written " + stats.FramesWritten + " (repeated " + stats.FramesRepeated
                + "), committed " + stats.FramesCommitted + ", dropped " + stats.FramesDropped + " (queue full), skipped " + stats.FramesSkipped + " (early)"
                + "; at most " + stats.MostFramesQueued + " of " + ((_encoder as FfmpegHevcEncoder)?.QueueCapacity ?? 0) + " frames waited for ffmpeg");
            if (settings.HasAudio)
                Console.WriteLine(string.Format(c, "Mofeo: samples expected {0}, written {1} (silence {2}), from the microphone {3}",
                    (long)(seconds * settings.SampleRate), stats.SamplesWritten, stats.SilenceWritten, stats.SamplesCommitted));
            // The slots of the video the app's own frames did not fill because they came late: what repeats make up for.
            Console.WriteLine(string.Format(c, "Mofeo: the app's frames while recording: {0} for {1} slots ({2} without a frame of their own), {3} early",
                stats.FramesCommitted, expected, Math.Max(0, expected - stats.FramesCommitted), _earlyFrames));
            Console.WriteLine("Mofeo: frame time without recording: " + _baseline);
            Console.WriteLine("Mofeo: frame time while recording:   " + _recording);
            var readback = _host.Readback;
            if (readback != null && readback.Frames > 0)
            {
                var perTick = 1000.0 / Stopwatch.Frequency;
                Console.WriteLine(string.Format(c, "Mofeo: main thread per recorded frame (read-back and hand-over): mean {0:0.000} ms, max {1:0.000} ms over {2} frames; "
                    + "of it the hand-over to the recorder: mean {3:0.000} ms; {4} read(s) waited for an older one; {5}",
                    readback.Ticks * perTick / readback.Frames, readback.LongestTicks * perTick, readback.Frames,
                    _feed.PushCount == 0 ? 0 : _feed.PushTicks * perTick / _feed.PushCount, readback.Waits,
                    readback.Problem == null ? "read through pixel buffers" : "read at once: " + readback.Problem));
            }
            if (_path == null)
            {
                Console.Error.WriteLine("mofeo: the test recording failed: " + (_encoder.Error ?? "the window closed before the file was finished"));
                return false;
            }
            Console.WriteLine(string.Format(c, "Mofeo: the file was complete {0:0} ms after the stop", _finishedAfter));
            Console.WriteLine("Mofeo: recorded " + _path);
            return true;
        }
    }
}
