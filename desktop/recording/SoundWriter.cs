using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Threading;
using System.Threading.Tasks;
using Platform.Recording;

namespace Desktop.Recording
{
    /// <summary>
    /// The sound side of a recording: sample buffers queue from the microphone's thread and a
    /// thread of its own writes them, as 16-bit little-endian samples, to a loopback socket ffmpeg
    /// connects to. Silence keeps the track on the recording's time line (<see cref="AudioTimeline"/>):
    /// before the first buffer, over stalls of the device, and up to the end of the picture.
    /// </summary>
    internal sealed class SoundWriter : IDisposable
    {
        const int QUEUE_BUFFERS = 4096;
        const int TAKE_TIMEOUT_MS = 100;
        const int ERROR_WAIT_MS = 2000;
        static readonly TimeSpan CONNECT_TIMEOUT = TimeSpan.FromSeconds(20);

        /// <summary>
        /// How far the sound may lag the newest frame, while no samples come, before silence fills it:
        /// longer than a device may take to hand over what it heard (samples stamped earlier than
        /// the silence already written would land late).
        /// </summary>
        public const long STALL_LEAD = SampleStamps.DEFAULT_MAX_LAG + 500_000_000L;

        readonly EncoderSettings _settings;
        readonly EncoderCounters _counters;
        readonly Func<long> _newestFrame;
        readonly Func<long> _end;
        readonly Action<string> _fail;
        readonly Func<bool> _failed;
        readonly CancellationToken _cancel;
        readonly BlockingCollection<QueuedSamples> _samples = new BlockingCollection<QueuedSamples>(new ConcurrentQueue<QueuedSamples>(), QUEUE_BUFFERS);
        TcpListener? _listener;
        Thread? _thread;

        /// <param name="newestFrame">Timestamp of the newest frame, for filling stalls.</param>
        /// <param name="end">Timestamp of the end of the picture, read once the queue is closed.</param>
        public SoundWriter(EncoderSettings settings, EncoderCounters counters, Func<long> newestFrame, Func<long> end,
            Action<string> fail, Func<bool> failed, CancellationToken cancel)
        {
            _settings = settings;
            _counters = counters;
            _newestFrame = newestFrame;
            _end = end;
            _fail = fail;
            _failed = failed;
            _cancel = cancel;
        }

        /// <summary>Opens the socket; the URL ffmpeg reads the sound from.</summary>
        public string Listen()
        {
            _listener = new TcpListener(IPAddress.Loopback, 0);
            _listener.Start(1);
            return "tcp://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
        }

        public void Start(FfmpegProcess ffmpeg)
        {
            _thread = new Thread(() => Run(ffmpeg)) { IsBackground = true, Name = "recording sound writer" };
            _thread.Start();
        }

        /// <summary>Queues <paramref name="pcm"/> (kept, not copied); any thread.</summary>
        public void Add(short[] pcm, long timestamp)
        {
            var frames = pcm.Length / _settings.ChannelCount;
            EncoderCounters.Add(ref _counters.SamplesCommitted, frames);
            bool added;
            try
            {
                added = _samples.TryAdd(new QueuedSamples(pcm, frames, timestamp));
            }
            catch (InvalidOperationException)
            {
                added = false;
            }
            if (!added) EncoderCounters.Add(ref _counters.SampleBuffersDropped);
        }

        /// <summary>No more samples: the thread writes what waits, fills up to the end and closes the socket.</summary>
        public void Close()
        {
            try
            {
                _samples.CompleteAdding();
            }
            catch (ObjectDisposedException)
            {
                // A failure reported after the recording finished: the samples were closed then.
            }
        }

        /// <summary>Frees the queue and the socket once the thread has finished (<see cref="Join"/>).</summary>
        public void Dispose()
        {
            _listener?.Dispose();
            _samples.Dispose();
        }

        /// <summary>Waits for the thread (when it was started) and closes the socket.</summary>
        public void Join()
        {
            _thread?.Join();
            _listener?.Stop();
        }

        void Run(FfmpegProcess ffmpeg)
        {
            TcpClient? client = null;
            try
            {
                client = Connect(ffmpeg);
                if (client == null) return;
                client.NoDelay = true;
                var stream = client.GetStream();
                var timeline = new AudioTimeline(_settings.SampleRate);
                var silence = new byte[_settings.SampleRate / 10 * _settings.ChannelCount * 2];
                var sinceSamples = Stopwatch.StartNew();
                while (!_failed())
                {
                    if (_samples.TryTake(out var chunk, TAKE_TIMEOUT_MS))
                    {
                        WriteSilence(stream, silence, timeline.Place(chunk.Frames, chunk.Timestamp));
                        stream.Write(MemoryMarshal.AsBytes(chunk.Samples.AsSpan()));
                        EncoderCounters.Add(ref _counters.SamplesWritten, chunk.Frames);
                        sinceSamples.Restart();
                        continue;
                    }
                    if (_samples.IsCompleted) break;
                    // No samples for a while (a stalled or silent device): silence keeps the track up with the picture.
                    if (sinceSamples.ElapsedMilliseconds * 1_000_000L > STALL_LEAD)
                        WriteSilence(stream, silence, timeline.FillTo(_newestFrame() - STALL_LEAD));
                }
                if (!_failed()) WriteSilence(stream, silence, timeline.FillTo(_end()));
                stream.Flush();
            }
            catch (Exception e) when (e is IOException || e is SocketException || e is ObjectDisposedException)
            {
                ffmpeg.WaitForExit(ERROR_WAIT_MS);
                _fail("ffmpeg stopped taking sound (" + e.Message + ")" + ffmpeg.ErrorTail());
            }
            finally
            {
                // Closing the socket ends the sound input for ffmpeg.
                client?.Close();
                while (_samples.TryTake(out _)) { }
            }
        }

        TcpClient? Connect(FfmpegProcess ffmpeg)
        {
            var accept = _listener!.AcceptTcpClientAsync(_cancel).AsTask();
            var waited = Stopwatch.StartNew();
            while (!WaitOver(accept))
            {
                // Samples queue up until ffmpeg connects; those that do not fit are dropped.
                if (_failed()) return null;
                if (ffmpeg.HasExited)
                {
                    ffmpeg.WaitForExit();
                    _fail("ffmpeg ended before it read the sound" + ffmpeg.ErrorTail());
                    return null;
                }
                if (waited.Elapsed > CONNECT_TIMEOUT)
                {
                    _fail("ffmpeg did not connect to the sound input within " + CONNECT_TIMEOUT.TotalSeconds + " s" + ffmpeg.ErrorTail());
                    return null;
                }
            }
            if (accept.IsCompletedSuccessfully) return accept.Result;
            if (!_failed()) _fail("ffmpeg's sound input could not be opened (" + (accept.Exception?.InnerException?.Message ?? "cancelled") + ")");
            return null;
        }

        /// <summary>Waits a moment for the connection; true once waiting is over (connected, or cancelled by a failure).</summary>
        static bool WaitOver(Task<TcpClient> accept)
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

        void WriteSilence(NetworkStream stream, byte[] silence, long frames)
        {
            if (frames <= 0) return;
            var left = frames * _settings.ChannelCount * 2;
            while (left > 0)
            {
                var n = (int)Math.Min(left, silence.Length);
                stream.Write(silence, 0, n);
                left -= n;
            }
            EncoderCounters.Add(ref _counters.SamplesWritten, frames);
            EncoderCounters.Add(ref _counters.SilenceWritten, frames);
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
