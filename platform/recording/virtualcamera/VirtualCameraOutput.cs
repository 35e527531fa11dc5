using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Platform.Hosting;

namespace Platform.Recording
{
    /// <summary>
    /// Streams the frames of a <see cref="IFrameFeed"/> (what the scene cameras render, no UI) to a
    /// virtual camera: <see cref="FRAME_RATE"/> pictures a second, turned into I420 at the output's
    /// size and written as a YUV4MPEG2 stream to a sink (a file, a pipe, or ffmpeg's standard input
    /// feeding a V4L2 device). The main thread only copies a frame into a bounded queue and never
    /// waits: a frame that finds the queue full is dropped (counted). A thread of its own opens the
    /// sink, converts and writes. A sink that fails ends the output; the reason is logged once.
    /// </summary>
    public sealed class VirtualCameraOutput : IFrameReceiver, IDisposable
    {
        public const int FRAME_RATE = 30;

        /// <summary>Frames that may wait for the sink; one more is being written.</summary>
        public const int QUEUE_FRAMES = 2;

        static readonly double NanosPerTick = 1e9 / Stopwatch.Frequency;

        readonly IFrameFeed _feed;
        readonly Func<Stream> _openSink;
        readonly EngineLog _log;
        readonly Func<long> _nanos;
        readonly FramePacer _pacer = new FramePacer(FRAME_RATE);
        readonly BlockingCollection<Queued> _queue = new BlockingCollection<Queued>(new ConcurrentQueue<Queued>(), QUEUE_FRAMES);
        readonly Stack<byte[]> _spare = new Stack<byte[]>();
        readonly Thread _writer;
        int _buffers;
        long _received, _skipped, _dropped, _written;
        volatile string _error;
        volatile bool _started, _stopped;

        readonly struct Queued
        {
            public Queued(byte[] buffer, int width, int height, bool bottomRowFirst)
            {
                Buffer = buffer;
                Width = width;
                Height = height;
                BottomRowFirst = bottomRowFirst;
            }

            public byte[] Buffer { get; }
            public int Width { get; }
            public int Height { get; }
            public bool BottomRowFirst { get; }
        }

        /// <param name="openSink">Opens where the stream goes; called on the output's thread (opening a pipe or starting ffmpeg may take a while).</param>
        /// <param name="width">The picture's width; an odd one is made even (4:2:0).</param>
        /// <param name="nanos">The clock that paces the pictures, in nanoseconds; the stopwatch when null.</param>
        public VirtualCameraOutput(IFrameFeed feed, Func<Stream> openSink, int width, int height, string name, EngineLog log, Func<long> nanos = null)
        {
            _feed = feed ?? throw new ArgumentNullException(nameof(feed));
            _openSink = openSink ?? throw new ArgumentNullException(nameof(openSink));
            _log = log ?? throw new ArgumentNullException(nameof(log));
            Width = Math.Max(2, width & ~1);
            Height = Math.Max(2, height & ~1);
            Name = name ?? "virtual camera";
            _nanos = nanos ?? (() => (long)(Stopwatch.GetTimestamp() * NanosPerTick));
            _writer = new Thread(Run) { IsBackground = true, Name = "virtual camera writer" };
        }

        public int Width { get; }
        public int Height { get; }

        /// <summary>Where the pictures go, for the log ("Mofeo (/dev/video4)").</summary>
        public string Name { get; }

        public bool IsRunning => _started && !_stopped && _error == null;

        /// <summary>Why the output ended on its own; null while it has not.</summary>
        public string Error => _error;

        /// <summary>Frames the feed handed over; left out to keep the rate; dropped as the queue was full; written to the sink.</summary>
        public long FramesReceived => Interlocked.Read(ref _received);
        public long FramesSkipped => Interlocked.Read(ref _skipped);
        public long FramesDropped => Interlocked.Read(ref _dropped);
        public long FramesWritten => Interlocked.Read(ref _written);

        /// <summary>Starts taking frames (main thread). Only the first call counts; a stopped output does not start again.</summary>
        public void Start()
        {
            if (_started) return;
            _started = true;
            _writer.Start();
            _feed.Attach(this);
            _log.Log("Virtual camera: " + Width + " x " + Height + " at " + FRAME_RATE + " fps to " + Name);
        }

        /// <summary>Stops taking frames (main thread) without waiting for the sink: the thread writes the few that wait, closes the sink and ends.</summary>
        public void Stop()
        {
            if (!_started || _stopped) return;
            _stopped = true;
            _feed.Detach(this);
            _queue.CompleteAdding();
            _log.Log("Virtual camera: stopped after " + FramesWritten + " pictures (" + FramesDropped + " dropped while " + Name + " was busy)");
        }

        public void Dispose() => Stop();

        /// <summary>Waits for the thread to end after <see cref="Stop"/>; false when it still runs after <paramref name="timeout"/>.</summary>
        public bool Join(TimeSpan timeout) => !_started || _writer.Join(timeout);

        public void OnFrame(FramePixels frame)
        {
            if (_stopped || _error != null || !frame.IsWhole) return;
            Interlocked.Increment(ref _received);
            if (_pacer.Place(Math.Max(0, _nanos() - frame.AgeNanos)) < 0)
            {
                Interlocked.Increment(ref _skipped);
                return;
            }
            var buffer = Rent(frame.Bytes);
            if (buffer == null)
            {
                Interlocked.Increment(ref _dropped);
                return;
            }
            frame.Rgba.CopyTo(buffer);
            if (!TryQueue(new Queued(buffer, frame.Width, frame.Height, frame.BottomRowFirst)))
            {
                Return(buffer);
                Interlocked.Increment(ref _dropped);
            }
        }

        bool TryQueue(Queued frame)
        {
            try
            {
                return _queue.TryAdd(frame);
            }
            catch (InvalidOperationException)
            {
                // The sink failed meanwhile and its thread closed the queue.
                return false;
            }
        }

        byte[] Rent(int bytes)
        {
            lock (_spare)
            {
                while (_spare.Count > 0)
                {
                    var spare = _spare.Pop();
                    if (spare.Length == bytes) return spare;
                    _buffers--;   // of another frame size: let it go
                }
                // The queued frames and the one being written.
                if (_buffers >= QUEUE_FRAMES + 1) return null;
                _buffers++;
            }
            return GC.AllocateUninitializedArray<byte>(bytes);
        }

        void Return(byte[] buffer)
        {
            lock (_spare) _spare.Push(buffer);
        }

        void Run()
        {
            Stream sink = null;
            try
            {
                sink = _openSink();
                var stream = new Y4mStream(sink, Width, Height, FRAME_RATE);
                var picture = new I420Picture(Width, Height);
                foreach (var frame in _queue.GetConsumingEnumerable())
                {
                    try
                    {
                        picture.Convert(frame.Buffer, frame.Width, frame.Height, frame.BottomRowFirst);
                    }
                    finally
                    {
                        Return(frame.Buffer);
                    }
                    stream.Write(picture.Bytes);
                    Interlocked.Increment(ref _written);
                }
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is InvalidOperationException || e is System.ComponentModel.Win32Exception || e is ObjectDisposedException)
            {
                _error = e.Message;
                _log.Error("Virtual camera: " + Name + " stopped taking pictures: " + e.Message);
            }
            finally
            {
                try
                {
                    sink?.Dispose();
                }
                catch (IOException) { }
                _queue.CompleteAdding();
                while (_queue.TryTake(out var left)) Return(left.Buffer);
            }
        }
    }
}
