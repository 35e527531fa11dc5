using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Platform.Hosting;

namespace Platform.Recording
{
    /// <summary>
    /// Streams a virtual camera's pictures (see <see cref="VirtualCameraFeed"/>) to a sink as
    /// YUV4MPEG2: exactly <see cref="FRAME_RATE"/> pictures a second from the first one on, so that
    /// a call shows the picture at its true speed. Each tick of that rate writes the newest frame
    /// the host handed over, or the last one again when the app was late (repeated); frames that
    /// come faster are superseded by the next. The main thread only copies a frame into a spare
    /// buffer and never waits. A thread of its own opens the sink, turns frames into I420 at the
    /// output's size (a frame of another shape fills it, cut evenly) and writes them; when the sink
    /// falls more than a second behind, the ticks it missed are dropped (counted) rather than sent
    /// in a burst. A sink that fails ends the output; the reason is logged once.
    /// </summary>
    public sealed class VirtualCameraOutput : IFrameReceiver, IDisposable
    {
        public const int FRAME_RATE = 30;

        /// <summary>Buffers a frame can be in: being copied, waiting, being written.</summary>
        public const int BUFFERS = 3;

        /// <summary>How far the writer may fall behind its ticks before it drops the missed ones, in ticks.</summary>
        public const int CATCH_UP_TICKS = FRAME_RATE;

        const long NANOS_PER_TICK = RealtimeClock.NANOS_PER_SECOND / FRAME_RATE;
        const int IDLE_WAIT_MS = 5;

        static readonly double NanosPerTick = 1e9 / Stopwatch.Frequency;

        readonly IFrameFeed _feed;
        readonly Func<Stream> _openSink;
        readonly EngineLog _log;
        readonly Func<long> _nanos;
        readonly Thread _writer;
        readonly object _lock = new object();
        readonly AutoResetEvent _arrived = new AutoResetEvent(false);
        readonly byte[][] _spare = new byte[BUFFERS][];
        int _spareCount;
        int _buffers;
        Frame _waiting;
        long _received, _superseded, _written, _repeated, _dropped, _busy;
        volatile string _error;
        volatile bool _started, _stopped;

        readonly struct Frame
        {
            public Frame(byte[] buffer, int width, int height, bool bottomRowFirst)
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
            public bool IsSet => Buffer != null;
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

        /// <summary>Frames the feed handed over; superseded by a newer one before a tick took them; found no spare buffer (every one in use).</summary>
        public long FramesReceived => Interlocked.Read(ref _received);
        public long FramesSuperseded => Interlocked.Read(ref _superseded);
        public long FramesBusy => Interlocked.Read(ref _busy);

        /// <summary>Pictures written (one per tick), of them the last frame again; ticks dropped while the sink was behind.</summary>
        public long FramesWritten => Interlocked.Read(ref _written);
        public long FramesRepeated => Interlocked.Read(ref _repeated);
        public long TicksDropped => Interlocked.Read(ref _dropped);

        /// <summary>Starts taking frames (main thread). Only the first call counts; a stopped output does not start again.</summary>
        public void Start()
        {
            if (_started) return;
            _started = true;
            _writer.Start();
            _feed.Attach(this);
            _log.Log("Virtual camera: " + Width + " x " + Height + " at " + FRAME_RATE + " fps to " + Name);
        }

        /// <summary>Stops taking frames (main thread) without waiting for the sink: the thread closes the sink and ends.</summary>
        public void Stop()
        {
            if (!_started || _stopped) return;
            _stopped = true;
            _feed.Detach(this);
            _arrived.Set();
            _log.Log("Virtual camera: stopped after " + FramesWritten + " pictures (" + FramesRepeated + " repeated while the app was late, "
                + TicksDropped + " dropped while " + Name + " was busy)");
        }

        public void Dispose() => Stop();

        /// <summary>Waits for the thread to end after <see cref="Stop"/>; false when it still runs after <paramref name="timeout"/>.</summary>
        public bool Join(TimeSpan timeout) => !_started || _writer.Join(timeout);

        public void OnFrame(FramePixels frame)
        {
            if (_stopped || _error != null || !frame.IsWhole) return;
            Interlocked.Increment(ref _received);
            var buffer = Rent(frame.Bytes);
            if (buffer == null)
            {
                Interlocked.Increment(ref _busy);
                return;
            }
            frame.Rgba.CopyTo(buffer);
            Frame older;
            lock (_lock)
            {
                older = _waiting;
                _waiting = new Frame(buffer, frame.Width, frame.Height, frame.BottomRowFirst);
            }
            if (older.IsSet)
            {
                Return(older.Buffer);
                Interlocked.Increment(ref _superseded);
            }
            _arrived.Set();
        }

        byte[] Rent(int bytes)
        {
            lock (_lock)
            {
                while (_spareCount > 0)
                {
                    var spare = _spare[--_spareCount];
                    _spare[_spareCount] = null;
                    if (spare.Length == bytes) return spare;
                    _buffers--;   // of another frame size: let it go
                }
                if (_buffers >= BUFFERS) return null;
                _buffers++;
            }
            return GC.AllocateUninitializedArray<byte>(bytes);
        }

        void Return(byte[] buffer)
        {
            lock (_lock)
            {
                if (_spareCount < _spare.Length) _spare[_spareCount++] = buffer;
                else _buffers--;
            }
        }

        Frame TakeWaiting()
        {
            lock (_lock)
            {
                var f = _waiting;
                _waiting = default;
                return f;
            }
        }

        void Run()
        {
            Stream sink = null;
            try
            {
                sink = _openSink();
                var stream = new Y4mStream(sink, Width, Height, FRAME_RATE);
                var picture = new I420Picture(Width, Height);
                var havePicture = false;
                long start = 0, tick = 0;
                while (!_stopped)
                {
                    if (!havePicture)
                    {
                        // Nothing to send before the first frame: the rate counts from it.
                        var first = TakeWaiting();
                        if (!first.IsSet)
                        {
                            _arrived.WaitOne(IDLE_WAIT_MS);
                            continue;
                        }
                        Convert(picture, first);
                        havePicture = true;
                        start = _nanos();
                        tick = 0;
                    }
                    var due = start + tick * NANOS_PER_TICK;
                    var now = _nanos();
                    if (now < due)
                    {
                        var wait = (int)Math.Clamp((due - now) / 1_000_000L, 1L, IDLE_WAIT_MS);
                        _arrived.WaitOne(wait);
                        continue;
                    }
                    // A sink a second behind: the missed ticks go, rather than a burst of the same picture.
                    var behind = (now - due) / NANOS_PER_TICK;
                    if (behind > CATCH_UP_TICKS)
                    {
                        Interlocked.Add(ref _dropped, behind);
                        tick += behind;
                    }
                    var next = TakeWaiting();
                    if (next.IsSet) Convert(picture, next);
                    else if (tick > 0) Interlocked.Increment(ref _repeated);
                    stream.Write(picture.Bytes);
                    Interlocked.Increment(ref _written);
                    tick++;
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
                var left = TakeWaiting();
                if (left.IsSet) Return(left.Buffer);
            }
        }

        void Convert(I420Picture picture, Frame frame)
        {
            try
            {
                picture.Convert(frame.Buffer, frame.Width, frame.Height, frame.BottomRowFirst);
            }
            finally
            {
                Return(frame.Buffer);
            }
        }
    }
}
