using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.IO;
using System.Net.Sockets;
using System.Threading;
using Platform.Hosting;
using Platform.Recording;

namespace Desktop.Recording
{
    /// <summary>
    /// Records into an MP4 file with an ffmpeg child process: frames go raw to its standard input,
    /// samples to a loopback socket it connects to (<see cref="SoundWriter"/>). The main thread only
    /// copies a frame into a bounded queue; a writer thread turns it upright and feeds ffmpeg. A frame that finds the
    /// queue full is dropped (counted) and its slot repeats the frame before, so the picture keeps
    /// real time. A recording with sound that got no samples at all (the microphone could not be
    /// opened or delivered nothing) loses its sound track, which would only be silence. The
    /// completion callbacks run on the main thread once ffmpeg has exited cleanly.
    /// </summary>
    public sealed class FfmpegHevcEncoder : IVideoEncoder
    {
        const int PREALLOCATED_FRAMES = 6;
        const int ERROR_WAIT_MS = 2000;

        readonly object _lock = new object();
        readonly FfmpegRecordingOptions _options;
        readonly LibX265Probe _probe;
        readonly Action<Action> _post;
        readonly EngineLog _log;
        readonly FramePacer _pacer;
        readonly FrameQueue _frames;
        readonly SoundWriter? _sound;
        readonly EncoderCounters _counters = new EncoderCounters();
        readonly List<Action<string>> _callbacks = new List<Action<string>>();
        readonly CancellationTokenSource _cancel = new CancellationTokenSource();
        FfmpegProcess? _ffmpeg;
        Timer? _watchdog;
        volatile EncoderStatus _status = EncoderStatus.Recording;
        volatile string? _error;
        volatile bool _done;
        long _endSlot;
        long _endTimestamp;
        bool _rejectLogged;

        internal FfmpegHevcEncoder(EncoderSettings settings, Action<string> onFinished, string path, FfmpegRecordingOptions options,
            LibX265Probe probe, Action<Action> post, EngineLog log)
        {
            Settings = settings;
            Path = path;
            _options = options;
            _probe = probe;
            _post = post;
            _log = log;
            if (onFinished != null) _callbacks.Add(onFinished);
            _pacer = new FramePacer(settings.FrameRate);
            _frames = new FrameQueue(options.QueueCapacity(settings.FrameBytes), settings.FrameBytes);
            if (settings.HasAudio)
            {
                _sound = new SoundWriter(settings, _counters,
                    () => Interlocked.Read(ref _counters.LastFrameTimestamp),
                    () => Interlocked.Read(ref _endTimestamp),
                    Fail, () => _status == EncoderStatus.Failed, _cancel.Token);
            }
            new Thread(RunVideo) { IsBackground = true, Name = "recording video writer" }.Start();
        }

        public EncoderSettings Settings { get; }
        public EncoderStatus Status => _status;
        public string? Error => _error;
        public EncoderStats Stats => _counters.Snapshot();

        /// <summary>The file being written.</summary>
        public string Path { get; }

        /// <summary>Frames that may wait for ffmpeg.</summary>
        public int QueueCapacity => _frames.Capacity;

        /// <summary>Set when the recording was to have sound, got none, and was written without a sound track.</summary>
        public bool SoundTrackDropped { get; private set; }

        /// <summary>Set once ffmpeg has exited and the outcome is known; on success the callbacks are queued for the main thread by then.</summary>
        public bool IsDone => _done;

        public void CommitFrame(FramePixels frame, long timestamp)
        {
            if (_status != EncoderStatus.Recording) return;
            EncoderCounters.Add(ref _counters.FramesCommitted);
            if (!frame.IsWhole || frame.Width != Settings.Width || frame.Height != Settings.Height)
            {
                EncoderCounters.Add(ref _counters.FramesRejected);
                if (!_rejectLogged)
                {
                    _rejectLogged = true;
                    _log.Warning("Recording: a frame of " + frame.Width + " x " + frame.Height + " (" + frame.Rgba.Length + " bytes) was left out; the video is " + Settings.Width + " x " + Settings.Height);
                }
                return;
            }
            var slot = _pacer.Place(timestamp);
            if (slot < 0)
            {
                EncoderCounters.Add(ref _counters.FramesSkipped);
                return;
            }
            Interlocked.Exchange(ref _counters.LastFrameTimestamp, timestamp);
            if (!_frames.TryAdd(frame, slot))
            {
                EncoderCounters.Add(ref _counters.FramesDropped);
                return;
            }
            EncoderCounters.Raise(ref _counters.MostFramesQueued, _frames.Count);
        }

        public void CommitSamples(float[] samples, long timestamp)
        {
            ArgumentNullException.ThrowIfNull(samples);
            if (!AcceptsSamples) return;
            var pcm = new short[samples.Length];
            SampleConversion.ToPcm16(samples, pcm, samples.Length);
            _sound!.Add(pcm, timestamp);
        }

        public void CommitSamples(short[] samples, long timestamp)
        {
            ArgumentNullException.ThrowIfNull(samples);
            if (!AcceptsSamples) return;
            _sound!.Add((short[])samples.Clone(), timestamp);
        }

        bool AcceptsSamples => _sound != null && _status == EncoderStatus.Recording;

        public void FinishWriting(Action<string>? onFinished = null) => EndWriting(null, onFinished);

        public void FinishWritingAt(long stopTimestamp, Action<string>? onFinished = null) => EndWriting(stopTimestamp, onFinished);

        void EndWriting(long? stopTimestamp, Action<string>? onFinished)
        {
            lock (_lock)
            {
                // Failed already: nothing will be called. Finishing: only the first call counts.
                if (_status != EncoderStatus.Recording) return;
                _status = EncoderStatus.Finishing;
                if (onFinished != null) _callbacks.Add(onFinished);
                var endSlot = stopTimestamp is long stop ? _pacer.EndSlotAt(stop) : _pacer.EndSlot;
                Interlocked.Exchange(ref _endSlot, endSlot);
                Interlocked.Exchange(ref _endTimestamp, (long)(endSlot * (double)RealtimeClock.NANOS_PER_SECOND / Settings.FrameRate));
            }
            _frames.Close();
            _sound?.Close();
            // An ffmpeg that stops reading would hold the writer forever: give up on it after a while.
            _watchdog = new Timer(_ =>
            {
                if (!_done) Fail("ffmpeg did not complete the file within " + _options.FinishTimeout.TotalSeconds + " s" + (_ffmpeg?.ErrorTail() ?? ""));
            }, null, _options.FinishTimeout, Timeout.InfiniteTimeSpan);
        }

        public void Dispose() => FinishWriting();

        void RunVideo()
        {
            _frames.Preallocate(PREALLOCATED_FRAMES);
            var problem = _probe.Problem;
            if (problem != null)
            {
                Fail(problem);
                _frames.Drain();
                Finish();
                return;
            }
            try
            {
                var soundUrl = _sound?.Listen();
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) ?? ".");
                var preset = _options.PresetFor(Settings);
                var ffmpeg = FfmpegProcess.Start(_probe.FfmpegPath ?? _options.Ffmpeg, FfmpegArguments.For(Settings, preset, soundUrl, Path));
                lock (_lock) _ffmpeg = ffmpeg;
                if (_status == EncoderStatus.Failed) ffmpeg.Kill();
                _log.Log("Recording: ffmpeg encodes " + Settings + " with preset " + preset + " into " + Path);
                _sound?.Start(ffmpeg);
                try
                {
                    WriteFrames(ffmpeg.Input);
                    ffmpeg.CloseInput();
                }
                catch (Exception e) when (e is IOException || e is ObjectDisposedException)
                {
                    // ffmpeg quit: give it a moment to have said why.
                    ffmpeg.WaitForExit(ERROR_WAIT_MS);
                    Fail("ffmpeg stopped taking frames (" + e.Message + ")" + ffmpeg.ErrorTail());
                }
            }
            catch (Exception e) when (e is Win32Exception || e is InvalidOperationException || e is SocketException || e is IOException || e is UnauthorizedAccessException)
            {
                Fail("ffmpeg could not be started: " + e.Message);
            }
            _frames.Drain();
            _sound?.Join();
            Finish();
        }

        void WriteFrames(Stream input)
        {
            byte[]? last = null;
            long next = 0;
            foreach (var frame in _frames.Take())
            {
                if (_status == EncoderStatus.Failed)
                {
                    _frames.Return(frame.Buffer);
                    continue;
                }
                // The main thread only copied the frame in: it is turned upright and opaque here.
                FramePixels.Upright(frame.Buffer, Settings.Width, Settings.Height, frame.BottomRowFirst);
                // Slots no frame came for in time show the frame before (the first frame before it starts).
                Repeat(input, last ?? frame.Buffer, next, frame.Slot);
                Write(input, frame.Buffer, repeat: false);
                next = Math.Max(next, frame.Slot + 1);
                if (last != null) _frames.Return(last);
                last = frame.Buffer;
            }
            // The last frames may have been dropped: their slots repeat the last one written.
            if (last != null && _status != EncoderStatus.Failed) Repeat(input, last, next, Interlocked.Read(ref _endSlot));
            input.Flush();
        }

        void Repeat(Stream input, byte[] frame, long from, long to)
        {
            for (var s = from; s < to; s++) Write(input, frame, repeat: true);
        }

        void Write(Stream input, byte[] frame, bool repeat)
        {
            input.Write(frame, 0, frame.Length);
            EncoderCounters.Add(ref _counters.FramesWritten);
            if (repeat) EncoderCounters.Add(ref _counters.FramesRepeated);
        }

        void Finish()
        {
            FfmpegProcess? ffmpeg;
            lock (_lock) ffmpeg = _ffmpeg;
            if (ffmpeg != null)
            {
                // ffmpeg ends by itself once its inputs are closed; the watchdog kills one that does not.
                ffmpeg.WaitForExit();
                if (_status != EncoderStatus.Failed)
                {
                    if (ffmpeg.ExitCode != 0) Fail("ffmpeg ended with exit code " + ffmpeg.ExitCode + ffmpeg.ErrorTail());
                    else if (!File.Exists(Path) || new FileInfo(Path).Length == 0) Fail("ffmpeg wrote no file at " + Path);
                }
                ffmpeg.Dispose();
                if (_status != EncoderStatus.Failed && _sound != null && Stats.SamplesCommitted == 0) DropSoundTrack();
            }
            if (_status == EncoderStatus.Failed)
            {
                TryDelete(Path);
            }
            else
            {
                var stats = Stats;
                _post(() =>
                {
                    Action<string>[] callbacks;
                    lock (_lock)
                    {
                        _status = EncoderStatus.Finished;
                        callbacks = _callbacks.ToArray();
                    }
                    _log.Log("Recording: wrote " + Path + " (" + stats + ")");
                    foreach (var c in callbacks) c(Path);
                });
            }
            _done = true;
            _watchdog?.Dispose();
            _frames.Dispose();
            _sound?.Dispose();
        }

        /// <summary>Rewrites the file with its picture only; when that does not work the silent track stays.</summary>
        void DropSoundTrack()
        {
            var pictureOnly = System.IO.Path.ChangeExtension(Path, ".picture.mp4");
            string problem;
            try
            {
                using var copy = FfmpegProcess.Start(_probe.FfmpegPath ?? _options.Ffmpeg, FfmpegArguments.WithoutSound(Path, pictureOnly));
                copy.CloseInput();
                if (!copy.WaitForExit((int)_options.FinishTimeout.TotalMilliseconds))
                {
                    copy.Kill();
                    problem = "ffmpeg did not copy the picture within " + _options.FinishTimeout.TotalSeconds + " s";
                }
                else if (copy.ExitCode != 0) problem = "ffmpeg ended with exit code " + copy.ExitCode + copy.ErrorTail();
                else
                {
                    File.Move(pictureOnly, Path, overwrite: true);
                    SoundTrackDropped = true;
                    _log.Warning("Recording: no sound reached " + Path + "; it was written without a sound track");
                    return;
                }
            }
            catch (Exception e) when (e is Win32Exception || e is InvalidOperationException || e is IOException || e is UnauthorizedAccessException)
            {
                problem = e.Message;
            }
            TryDelete(pictureOnly);
            _log.Warning("Recording: no sound reached " + Path + ", and its silent sound track could not be left out (" + problem + ")");
        }

        void Fail(string reason)
        {
            FfmpegProcess? ffmpeg;
            lock (_lock)
            {
                if (_status == EncoderStatus.Failed || _status == EncoderStatus.Finished) return;
                _status = EncoderStatus.Failed;
                _error = reason;
                ffmpeg = _ffmpeg;
            }
            _log.Error("Recording failed: " + reason);
            _cancel.Cancel();
            _frames.Close();
            _sound?.Close();
            ffmpeg?.Kill();
        }

        static void TryDelete(string path)
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
        }
    }
}
