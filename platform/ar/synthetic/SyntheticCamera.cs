using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using Platform.Hosting;
using Platform.Render;

namespace Platform.AR.Synthetic
{
    /// <summary>
    /// The camera of a machine without one: a virtual person (or two) in a room, rendered in
    /// software, with a tracker that reports exactly the faces it drew.
    /// <para>
    /// Pictures are rendered for the frame times passed to <see cref="Poll"/>, at most
    /// <see cref="MAX_FRAME_RATE"/> a second, so the same seed and times give the same pictures
    /// and poses. Threaded, a worker renders the next picture while the last one is shown (two
    /// frame buffers that swap in <see cref="Poll"/>, which never waits); a picture shows up at
    /// the first poll after it is done. Without a thread, <see cref="Poll"/> renders in place.
    /// </para>
    /// <para>
    /// The observations handed out by <see cref="Poll"/> (and their vertex arrays) belong to the
    /// shown frame: they stay as they are until the next poll that returns true.
    /// </para>
    /// </summary>
    public sealed class SyntheticCamera : IFaceTracker
    {
        public const float DEFAULT_FIELD_OF_VIEW = 50f;
        public const float MAX_FRAME_RATE = 30f;

        /// <summary>The long side of the picture when it follows the window's shape.</summary>
        public const int LONG_SIDE = 640;

        const float FRAME_INTERVAL = 1f / MAX_FRAME_RATE;
        // Frame times come from a float clock; a hair early still counts as due.
        const float DUE_SLACK = 1e-3f;

        readonly object _lock = new object();
        readonly SyntheticStudio _studio;
        readonly bool _followScreen;
        SyntheticFrame _shown = new SyntheticFrame();
        SyntheticFrame _back = new SyntheticFrame();
        Thread _worker;
        bool _backReady;
        bool _hasRequest;
        float _requestTime;
        int _requestPeople;
        int _requestWidth, _requestHeight;
        bool _rendered;
        float _lastRenderedTime;
        bool _disposed;
        Exception _error;
        bool _errorReported;
        volatile int _people;
        long _frames;
        double _lastRenderMs;

        /// <param name="seed">Chooses the people's looks, their movements and the room's light.</param>
        /// <param name="people">1 or 2.</param>
        /// <param name="threaded">Render on a worker thread (the app) or inside <see cref="Poll"/> (tests, tools).</param>
        /// <param name="width">Picture size; 0 follows the shape of <see cref="Screen"/> with a long side of <see cref="LONG_SIDE"/>.</param>
        /// <param name="leaving">How often the people walk out of the picture; never when null (<see cref="LeaveSchedule.Never"/>).</param>
        public SyntheticCamera(int seed = 1, int people = 1, bool threaded = true, int width = 0, int height = 0, LeaveSchedule leaving = null)
        {
            Seed = seed;
            Threaded = threaded;
            People = people;
            _followScreen = width <= 0 || height <= 0;
            if (_followScreen) (width, height) = SizeFor(Screen.Width, Screen.Height);
            _requestWidth = width;
            _requestHeight = height;
            _studio = new SyntheticStudio(seed, width, height, DEFAULT_FIELD_OF_VIEW, leaving);
            Picture = new Texture2D(width, height, "synthetic camera");
        }

        public string Name => People > 1 ? "synthetic people (" + People + ")" : "synthetic person";
        public float FieldOfView => DEFAULT_FIELD_OF_VIEW;
        public Texture2D Picture { get; }
        public int Seed { get; }
        public bool Threaded { get; }

        /// <summary>How many people are in the room (1 or 2); a change shows from the next rendered picture on.</summary>
        public int People
        {
            get => _people;
            set => _people = Math.Clamp(value, 1, SyntheticFrame.MAX_PEOPLE);
        }

        /// <summary>The renderer; only for callers on the polling thread of a camera without a worker.</summary>
        internal SyntheticStudio Studio => _studio;

        /// <summary>Pictures rendered so far.</summary>
        public long FramesRendered => Interlocked.Read(ref _frames);

        /// <summary>How long the last picture took to render, in milliseconds.</summary>
        public double LastRenderMilliseconds
        {
            get { lock (_lock) return _lastRenderMs; }
        }

        /// <summary>The projection the picture is rendered with (the scene camera must use the same).</summary>
        public CameraProjection Projection
        {
            get { lock (_lock) return new CameraProjection(FieldOfView, _requestWidth, _requestHeight); }
        }

        /// <summary>A picture of the window's shape with a long side of <see cref="LONG_SIDE"/>.</summary>
        public static (int width, int height) SizeFor(int screenWidth, int screenHeight)
        {
            if (screenWidth <= 0 || screenHeight <= 0) return (LONG_SIDE * 9 / 16, LONG_SIDE);
            return screenWidth <= screenHeight
                ? (Math.Max(16, (int)MathF.Round(LONG_SIDE * (float)screenWidth / screenHeight)), LONG_SIDE)
                : (LONG_SIDE, Math.Max(16, (int)MathF.Round(LONG_SIDE * (float)screenHeight / screenWidth)));
        }

        public bool Poll(float frameTime, List<FaceObservation> faces, out LightEstimate light)
        {
            faces.Clear();
            light = default;
            if (_followScreen)
            {
                var (w, h) = SizeFor(Screen.Width, Screen.Height);
                lock (_lock)
                {
                    _requestWidth = w;
                    _requestHeight = h;
                }
            }
            bool fresh;
            if (!Threaded)
            {
                if (_disposed || !Due(frameTime)) return false;
                RenderInto(_back, frameTime, People, _requestWidth, _requestHeight);
                _rendered = true;
                _lastRenderedTime = frameTime;
                (_shown, _back) = (_back, _shown);
                fresh = true;
                Picture.SetPixels(_shown.Width, _shown.Height, _shown.Pixels);
            }
            else
            {
                lock (_lock)
                {
                    if (_disposed) return false;
                    ReportError();
                    fresh = _backReady;
                    if (fresh)
                    {
                        (_shown, _back) = (_back, _shown);
                        _backReady = false;
                        Picture.SetPixels(_shown.Width, _shown.Height, _shown.Pixels);
                    }
                    _requestTime = frameTime;
                    _requestPeople = People;
                    _hasRequest = true;
                    Monitor.PulseAll(_lock);
                }
                if (_worker == null) StartWorker();
            }
            if (!fresh) return false;
            for (var i = 0; i < _shown.FaceCount; i++) faces.Add(_shown.Faces[i]);
            light = _shown.Light;
            return true;
        }

        bool Due(float time) => !_rendered || time >= _lastRenderedTime + FRAME_INTERVAL - DUE_SLACK || time < _lastRenderedTime;

        void RenderInto(SyntheticFrame frame, float time, int people, int width, int height)
        {
            var started = Stopwatch.GetTimestamp();
            _studio.Resize(width, height);
            _studio.Render(time, people, frame);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Interlocked.Increment(ref _frames);
            lock (_lock) _lastRenderMs = ms;
        }

        void StartWorker()
        {
            _worker = new Thread(Work) { IsBackground = true, Name = "synthetic camera" };
            _worker.Start();
        }

        void Work()
        {
            while (true)
            {
                float time;
                int people, width, height;
                lock (_lock)
                {
                    while (!_disposed && !(_hasRequest && !_backReady && Due(_requestTime))) Monitor.Wait(_lock);
                    if (_disposed) return;
                    time = _requestTime;
                    people = _requestPeople;
                    width = _requestWidth;
                    height = _requestHeight;
                    _hasRequest = false;
                }
                try
                {
                    RenderInto(_back, time, people, width, height);
                }
                catch (Exception e)
                {
                    lock (_lock) _error = e;
                    return;
                }
                lock (_lock)
                {
                    _backReady = true;
                    _rendered = true;
                    _lastRenderedTime = time;
                }
            }
        }

        void ReportError()
        {
            if (_error == null || _errorReported) return;
            _errorReported = true;
            Engine.Current?.Log.Error("The synthetic camera stopped: " + _error.Message);
        }

        public void Dispose()
        {
            Thread worker;
            lock (_lock)
            {
                if (_disposed) return;
                _disposed = true;
                worker = _worker;
                Monitor.PulseAll(_lock);
            }
            worker?.Join(TimeSpan.FromSeconds(5));
        }
    }
}
