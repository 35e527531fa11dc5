using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.ComponentModel;
using System.Diagnostics;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Threading;
using System.Threading.Tasks;
using Platform.Hosting;
using Platform.Recording;

namespace Desktop.Recording
{
    /// <summary>
    /// Records into an MP4 file with an ffmpeg child process: frames go raw to its standard input,
    /// samples to a loopback socket it connects to. The main thread only copies a frame into a
    /// bounded queue; a writer thread feeds ffmpeg, a second one the sound. A frame that finds the
    /// queue full is dropped (counted) and its slot repeats the frame before, so the picture keeps
    /// real time. The completion callbacks run on the main thread once ffmpeg has exited cleanly.
    /// </summary>
    public sealed class FfmpegHevcEncoder : IVideoEncoder
    {
        const int AUDIO_QUEUE_BUFFERS = 4096;
        const int KEPT_ERROR_LINES = 12;
        const int TAKE_TIMEOUT_MS = 100;
        const int PREALLOCATED_FRAMES = 6;
        const int ERROR_WAIT_MS = 2000;
        static readonly TimeSpan CONNECT_TIMEOUT = TimeSpan.FromSeconds(20);

        /// <summary>How far the sound may lag the newest frame while no samples come before silence fills it.</summary>
        public const long STALL_LEAD = 250_000_000L;

        readonly object _lock = new object();
        readonly FfmpegRecordingOptions _options;
        readonly LibX265Probe _probe;
        readonly Action<Action> _post;
        readonly EngineLog _log;
        readonly FramePacer _pacer;
        readonly BlockingCollection<QueuedFrame> _frames;
        readonly ConcurrentBag<byte[]> _spare = new ConcurrentBag<byte[]>();
        readonly BlockingCollection<QueuedSamples> _samples;
        readonly List<Action<string>> _callbacks = new List<Action<string>>();
        readonly Queue<string> _errorLines = new Queue<string>();
        readonly CancellationTokenSource _cancel = new CancellationTokenSource();
        readonly Thread _videoThread;
        readonly int _bufferLimit;
        Thread _audioThread;
        Timer _watchdog;
        Process _process;
        volatile EncoderStatus _status = EncoderStatus.Recording;
        volatile string _error;
        int _buffersMade;
        long _latestTimestamp;
        long _endTimestamp;
        long _endSlot;
        bool _rejectLogged;

        long _framesCommitted, _framesSkipped, _framesDropped, _framesRejected, _framesWritten, _framesRepeated;
        long _samplesCommitted, _samplesWritten, _silenceWritten, _sampleBuffersDropped, _mostQueued;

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
            var capacity = options.QueueCapacity(settings.FrameBytes);
            QueueCapacity = capacity;
            // The writer holds the frame it writes and the last one (for repeats) besides the queued ones.
            _bufferLimit = capacity + 2;
            _frames = new BlockingCollection<QueuedFrame>(new ConcurrentQueue<QueuedFrame>(), capacity);
            if (settings.HasAudio) _samples = new BlockingCollection<QueuedSamples>(new ConcurrentQueue<QueuedSamples>(), AUDIO_QUEUE_BUFFERS);
            _videoThread = new Thread(RunVideo) { IsBackground = true, Name = "recording video writer" };
            _videoThread.Start();
        }

        public EncoderSettings Settings { get; }
        public EncoderStatus Status => _status;
        public string Error => _error;

        /// <summary>The file being written.</summary>
        public string Path { get; }

        /// <summary>Frames that may wait for ffmpeg.</summary>
        public int QueueCapacity { get; }

        /// <summary>Frames waiting for ffmpeg now.</summary>
        public int QueuedFrames => _frames.Count;

        /// <summary>Set once ffmpeg has exited and the outcome is known; on success the callbacks are queued for the main thread by then.</summary>
        public bool IsDone
        {
            get => _done;
            private set => _done = value;
        }

        volatile bool _done;

        public EncoderStats Stats => new EncoderStats
        {
            FramesCommitted = Interlocked.Read(ref _framesCommitted),
            FramesSkipped = Interlocked.Read(ref _framesSkipped),
            FramesDropped = Interlocked.Read(ref _framesDropped),
            FramesRejected = Interlocked.Read(ref _framesRejected),
            FramesWritten = Interlocked.Read(ref _framesWritten),
            FramesRepeated = Interlocked.Read(ref _framesRepeated),
            SamplesCommitted = Interlocked.Read(ref _samplesCommitted),
            SamplesWritten = Interlocked.Read(ref _samplesWritten),
            SilenceWritten = Interlocked.Read(ref _silenceWritten),
            SampleBuffersDropped = Interlocked.Read(ref _sampleBuffersDropped),
            MostFramesQueued = Interlocked.Read(ref _mostQueued),
            LastFrameTimestamp = Interlocked.Read(ref _latestTimestamp),
        };

        public void CommitFrame(byte[] rgba, long timestamp)
        {
            if (rgba == null) throw new ArgumentNullException(nameof(rgba));
            if (_status != EncoderStatus.Recording) return;
            Interlocked.Increment(ref _framesCommitted);
            if (rgba.Length != Settings.FrameBytes)
            {
                Interlocked.Increment(ref _framesRejected);
                if (!_rejectLogged)
                {
                    _rejectLogged = true;
                    _log.Warning("Recording: a frame of " + rgba.Length + " bytes was left out; " + Settings.Width + " x " + Settings.Height + " frames take " + Settings.FrameBytes);
                }
                return;
            }
            var slot = _pacer.Place(timestamp);
            if (slot < 0)
            {
                Interlocked.Increment(ref _framesSkipped);
                return;
            }
            Interlocked.Exchange(ref _latestTimestamp, timestamp);
            var buffer = RentBuffer();
            if (buffer == null)
            {
                Interlocked.Increment(ref _framesDropped);
                return;
            }
            Buffer.BlockCopy(rgba, 0, buffer, 0, rgba.Length);
            if (!TryAdd(_frames, new QueuedFrame(buffer, slot)))
            {
                _spare.Add(buffer);
                Interlocked.Increment(ref _framesDropped);
                return;
            }
            var queued = _frames.Count;
            if (queued > Interlocked.Read(ref _mostQueued)) Interlocked.Exchange(ref _mostQueued, queued);
        }

        public void CommitSamples(float[] samples, long timestamp)
        {
            if (samples == null) throw new ArgumentNullException(nameof(samples));
            if (!AcceptsSamples()) return;
            var pcm = new short[samples.Length];
            SampleConversion.ToPcm16(samples, pcm, samples.Length);
            QueueSamples(pcm, timestamp);
        }

        public void CommitSamples(short[] samples, long timestamp)
        {
            if (samples == null) throw new ArgumentNullException(nameof(samples));
            if (!AcceptsSamples()) return;
            QueueSamples((short[])samples.Clone(), timestamp);
        }

        bool AcceptsSamples() => _samples != null && _status == EncoderStatus.Recording;

        void QueueSamples(short[] pcm, long timestamp)
        {
            var frames = pcm.Length / Settings.ChannelCount;
            Interlocked.Add(ref _samplesCommitted, frames);
            if (!TryAdd(_samples, new QueuedSamples(pcm, frames, timestamp))) Interlocked.Increment(ref _sampleBuffersDropped);
        }

        public void FinishWriting(Action<string> onFinished = null)
        {
            lock (_lock)
            {
                if (_status != EncoderStatus.Recording)
                {
                    // Failed already: nothing will be called. Finishing: only the first call counts.
                    return;
                }
                _status = EncoderStatus.Finishing;
                if (onFinished != null) _callbacks.Add(onFinished);
                var endSlot = _pacer.LastSlot + 1;
                Interlocked.Exchange(ref _endSlot, endSlot);
                Interlocked.Exchange(ref _endTimestamp, (long)(endSlot * (double)RealtimeClock.NANOS_PER_SECOND / Settings.FrameRate));
            }
            _frames.CompleteAdding();
            _samples?.CompleteAdding();
            // An ffmpeg that stops reading would hold the writer forever: give up on it after a while.
            _watchdog = new Timer(_ =>
            {
                if (!IsDone) Fail("ffmpeg did not complete the file within " + _options.FinishTimeout.TotalSeconds + " s" + ErrorTail());
            }, null, _options.FinishTimeout, Timeout.InfiniteTimeSpan);
        }

        public void Dispose() => FinishWriting();

        byte[] RentBuffer()
        {
            if (_spare.TryTake(out var buffer)) return buffer;
            if (Interlocked.Increment(ref _buffersMade) > _bufferLimit)
            {
                Interlocked.Decrement(ref _buffersMade);
                return null;
            }
            return GC.AllocateUninitializedArray<byte>(Settings.FrameBytes);
        }

        /// <summary>Makes the first few frame buffers here, so the main thread does not at the start.</summary>
        void Preallocate()
        {
            for (var i = 0; i < PREALLOCATED_FRAMES; i++)
            {
                if (Interlocked.Increment(ref _buffersMade) > _bufferLimit)
                {
                    Interlocked.Decrement(ref _buffersMade);
                    return;
                }
                _spare.Add(GC.AllocateUninitializedArray<byte>(Settings.FrameBytes));
            }
        }

        static bool TryAdd<T>(BlockingCollection<T> queue, T item)
        {
            try
            {
                return queue.TryAdd(item);
            }
            catch (InvalidOperationException)
            {
                // Completed meanwhile by a failure on another thread.
                return false;
            }
        }

        void RunVideo()
        {
            Preallocate();
            var problem = _probe.Problem;
            if (problem != null)
            {
                Fail(problem);
                Drain();
                Finish();
                return;
            }
            TcpListener listener = null;
            try
            {
                string audioUrl = null;
                if (_samples != null)
                {
                    listener = new TcpListener(IPAddress.Loopback, 0);
                    listener.Start(1);
                    audioUrl = "tcp://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
                }
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)));
                StartProcess(FfmpegArguments.For(Settings, _options.Preset, audioUrl, Path));
                _log.Log("Recording: ffmpeg encodes " + Settings + " with preset " + _options.Preset + " into " + Path);
                if (listener != null)
                {
                    var l = listener;
                    _audioThread = new Thread(() => RunAudio(l)) { IsBackground = true, Name = "recording sound writer" };
                    _audioThread.Start();
                }
                WriteFrames(_process.StandardInput.BaseStream);
                _process.StandardInput.Close();
            }
            catch (Exception e) when (e is IOException || e is ObjectDisposedException)
            {
                // ffmpeg quit: give it a moment to have said why.
                WaitForExit(ERROR_WAIT_MS);
                Fail("ffmpeg stopped taking frames (" + e.Message + ")" + ErrorTail());
            }
            catch (Exception e) when (e is Win32Exception || e is InvalidOperationException || e is SocketException || e is UnauthorizedAccessException)
            {
                Fail("ffmpeg could not be started: " + e.Message);
            }
            Drain();
            _audioThread?.Join();
            listener?.Stop();
            Finish();
        }

        void StartProcess(IReadOnlyList<string> arguments)
        {
            var info = new ProcessStartInfo(_probe.FfmpegPath ?? _options.Ffmpeg)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardError = true,
                RedirectStandardOutput = false,
            };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            var process = new Process { StartInfo = info };
            process.ErrorDataReceived += (_, e) =>
            {
                if (string.IsNullOrWhiteSpace(e.Data)) return;
                lock (_errorLines)
                {
                    _errorLines.Enqueue(e.Data);
                    while (_errorLines.Count > KEPT_ERROR_LINES) _errorLines.Dequeue();
                }
            };
            process.Start();
            process.BeginErrorReadLine();
            lock (_lock) _process = process;
            if (_status == EncoderStatus.Failed) KillProcess();
        }

        void WriteFrames(Stream stdin)
        {
            byte[] last = null;
            long next = 0;
            foreach (var frame in _frames.GetConsumingEnumerable())
            {
                if (_status == EncoderStatus.Failed)
                {
                    _spare.Add(frame.Buffer);
                    continue;
                }
                var filler = last ?? frame.Buffer;
                for (var s = next; s < frame.Slot; s++)
                {
                    stdin.Write(filler, 0, filler.Length);
                    Interlocked.Increment(ref _framesWritten);
                    Interlocked.Increment(ref _framesRepeated);
                }
                stdin.Write(frame.Buffer, 0, frame.Buffer.Length);
                Interlocked.Increment(ref _framesWritten);
                next = Math.Max(next, frame.Slot + 1);
                if (last != null) _spare.Add(last);
                last = frame.Buffer;
            }
            // The last frames may have been dropped: their slots repeat the last one written.
            if (last != null && _status != EncoderStatus.Failed)
            {
                var end = Interlocked.Read(ref _endSlot);
                for (var s = next; s < end; s++)
                {
                    stdin.Write(last, 0, last.Length);
                    Interlocked.Increment(ref _framesWritten);
                    Interlocked.Increment(ref _framesRepeated);
                }
            }
            stdin.Flush();
        }

        void RunAudio(TcpListener listener)
        {
            TcpClient client = null;
            try
            {
                client = Connect(listener);
                if (client == null) return;
                client.NoDelay = true;
                var stream = client.GetStream();
                var timeline = new AudioTimeline(Settings.SampleRate);
                var silence = new byte[Settings.SampleRate / 10 * Settings.ChannelCount * 2];
                var sinceSamples = Stopwatch.StartNew();
                while (_status != EncoderStatus.Failed)
                {
                    if (_samples.TryTake(out var chunk, TAKE_TIMEOUT_MS))
                    {
                        WriteSilence(stream, silence, timeline.Place(chunk.Frames, chunk.Timestamp));
                        stream.Write(MemoryMarshal.AsBytes(chunk.Samples.AsSpan()));
                        Interlocked.Add(ref _samplesWritten, chunk.Frames);
                        sinceSamples.Restart();
                        continue;
                    }
                    if (_samples.IsCompleted) break;
                    // No samples for a while (a stalled device): silence keeps the track up with the picture.
                    if (sinceSamples.ElapsedMilliseconds * 1_000_000L > STALL_LEAD)
                        WriteSilence(stream, silence, timeline.FillTo(Interlocked.Read(ref _latestTimestamp) - STALL_LEAD));
                }
                if (_status != EncoderStatus.Failed) WriteSilence(stream, silence, timeline.FillTo(Interlocked.Read(ref _endTimestamp)));
                stream.Flush();
            }
            catch (Exception e) when (e is IOException || e is SocketException || e is ObjectDisposedException)
            {
                WaitForExit(ERROR_WAIT_MS);
                Fail("ffmpeg stopped taking sound (" + e.Message + ")" + ErrorTail());
            }
            finally
            {
                // Closing the socket ends the sound input for ffmpeg.
                client?.Close();
                while (_samples.TryTake(out _)) { }
            }
        }

        TcpClient Connect(TcpListener listener)
        {
            var accept = listener.AcceptTcpClientAsync(_cancel.Token).AsTask();
            var waited = Stopwatch.StartNew();
            while (!Accepted(accept))
            {
                // Samples pile up until ffmpeg connects; the ones that do not fit are dropped.
                Process process;
                lock (_lock) process = _process;
                if (_status == EncoderStatus.Failed) return null;
                if (process != null && process.HasExited)
                {
                    Fail("ffmpeg ended before it read the sound" + ErrorTail());
                    return null;
                }
                if (waited.Elapsed > CONNECT_TIMEOUT)
                {
                    Fail("ffmpeg did not connect to the sound input within " + CONNECT_TIMEOUT.TotalSeconds + " s" + ErrorTail());
                    return null;
                }
            }
            return accept.IsCompletedSuccessfully ? accept.Result : null;
        }

        /// <summary>Waits a moment for the connection; true once the wait is over (connected, or cancelled by a failure).</summary>
        static bool Accepted(Task<TcpClient> accept)
        {
            try
            {
                return accept.Wait(TAKE_TIMEOUT_MS);
            }
            catch (AggregateException)
            {
                return true;
            }
        }

        void WriteSilence(Stream stream, byte[] silence, long frames)
        {
            if (frames <= 0) return;
            var frameBytes = Settings.ChannelCount * 2;
            var left = frames * frameBytes;
            while (left > 0)
            {
                var n = (int)Math.Min(left, silence.Length);
                stream.Write(silence, 0, n);
                left -= n;
            }
            Interlocked.Add(ref _samplesWritten, frames);
            Interlocked.Add(ref _silenceWritten, frames);
        }

        /// <summary>Empties the frame queue after a failure, so nothing waits on it.</summary>
        void Drain()
        {
            _frames.CompleteAdding();
            while (_frames.TryTake(out var frame)) _spare.Add(frame.Buffer);
        }

        void Finish()
        {
            Process process;
            lock (_lock) process = _process;
            if (process != null)
            {
                // Normally ffmpeg ends by itself once its inputs are closed; the watchdog kills it otherwise.
                process.WaitForExit();
                if (_status != EncoderStatus.Failed)
                {
                    if (process.ExitCode != 0) Fail("ffmpeg ended with exit code " + process.ExitCode + ErrorTail());
                    else if (!File.Exists(Path) || new FileInfo(Path).Length == 0) Fail("ffmpeg wrote no file at " + Path);
                }
                process.Dispose();
            }
            if (_status == EncoderStatus.Failed)
            {
                TryDelete(Path);
                IsDone = true;
                _watchdog?.Dispose();
                return;
            }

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
            IsDone = true;
            _watchdog?.Dispose();
        }

        void Fail(string reason)
        {
            lock (_lock)
            {
                if (_status == EncoderStatus.Failed || _status == EncoderStatus.Finished) return;
                _status = EncoderStatus.Failed;
                _error = reason;
            }
            _log.Error("Recording failed: " + reason);
            _cancel.Cancel();
            _frames.CompleteAdding();
            _samples?.CompleteAdding();
            KillProcess();
        }

        void WaitForExit(int milliseconds)
        {
            Process process;
            lock (_lock) process = _process;
            try
            {
                if (process != null && process.WaitForExit(milliseconds)) process.WaitForExit();
            }
            catch (Exception e) when (e is InvalidOperationException || e is Win32Exception) { }
        }

        void KillProcess()
        {
            Process process;
            lock (_lock) process = _process;
            if (process == null) return;
            try
            {
                if (!process.HasExited) process.Kill();
            }
            catch (Exception e) when (e is InvalidOperationException || e is Win32Exception || e is NotSupportedException) { }
        }

        string ErrorTail()
        {
            lock (_errorLines)
            {
                return _errorLines.Count == 0 ? "" : ":\n" + string.Join("\n", _errorLines);
            }
        }

        static void TryDelete(string path)
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
        }

        readonly struct QueuedFrame
        {
            public QueuedFrame(byte[] buffer, long slot)
            {
                Buffer = buffer;
                Slot = slot;
            }

            public byte[] Buffer { get; }
            public long Slot { get; }
        }

        readonly struct QueuedSamples
        {
            public QueuedSamples(short[] samples, int frames, long timestamp)
            {
                Samples = samples;
                Frames = frames;
                Timestamp = timestamp;
            }

            public short[] Samples { get; }
            public int Frames { get; }
            public long Timestamp { get; }
        }
    }
}
