using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using OpenCvSharp;
using Platform.AR;
using Platform.Render;
using Tracking.Camera;
using Tracking.Frames;
using Tracking.Imaging;
using Tracking.Light;

namespace Tracking.Tracker
{
    /// <summary>
    /// A real camera with the face tracker behind it. A camera thread reads pictures, mirrors them
    /// like a selfie camera, follows the faces and solves their poses; a second thread detects
    /// faces every few pictures. <see cref="Poll"/> on the main thread only swaps in the newest
    /// finished picture (three rotating buffers), so it never waits for either thread.
    /// <para>
    /// When the camera cannot be opened or stops sending pictures, <see cref="Failure"/> says why
    /// (in words for a user) and no more pictures come. When the face models cannot be loaded the
    /// pictures still come, without faces, and <see cref="ModelProblem"/> says what to do.
    /// </para>
    /// </summary>
    public sealed class CameraFaceTracker : IFaceTracker
    {
        public const float DEFAULT_FIELD_OF_VIEW = 45f;

        readonly object _lock = new object();
        readonly Func<(ICameraSource? source, string? error)> _open;
        readonly Func<TrackingModels> _loadModels;
        readonly TrackingOptions _options;
        readonly ConcurrentQueue<string> _messages = new ConcurrentQueue<string>();
        readonly Thread _thread;
        readonly Stopwatch _clock = Stopwatch.StartNew();
        TrackedFrame _shown, _ready, _working;
        bool _readyFresh;
        volatile bool _disposed;
        string? _failure;
        bool _openFailed;
        bool _started;
        string _name;
        volatile bool _modelsReady;
        string? _modelProblem;
        TrackingModels? _models;
        long _frames;
        double _stepMsAverage;

        /// <param name="open">Opens the source; runs on the camera thread. A null source with an error fails the tracker.</param>
        /// <param name="loadModels">Loads the detector and the face mesh; runs on its own thread once the source is open. Throwing leaves the camera running without faces (<see cref="ModelProblem"/>).</param>
        /// <param name="description">What the source is, for <see cref="Name"/> until it is open.</param>
        public CameraFaceTracker(Func<(ICameraSource? source, string? error)> open, Func<TrackingModels> loadModels, string description,
            float fieldOfView = DEFAULT_FIELD_OF_VIEW, TrackingOptions? options = null)
        {
            _open = open ?? throw new ArgumentNullException(nameof(open));
            _loadModels = loadModels ?? throw new ArgumentNullException(nameof(loadModels));
            _options = options ?? new TrackingOptions();
            _name = description ?? "camera";
            FieldOfView = fieldOfView;
            _shown = new TrackedFrame(_options.MaxFaces);
            _ready = new TrackedFrame(_options.MaxFaces);
            _working = new TrackedFrame(_options.MaxFaces);
            Picture = new Texture2D(640, 480, "camera");
            Picture.Fill(new Color(0f, 0f, 0f));
            _thread = new Thread(Run) { IsBackground = true, Name = "camera" };
        }

        public string Name
        {
            get { lock (_lock) return _name; }
        }

        public float FieldOfView { get; }
        public Texture2D Picture { get; }

        /// <summary>Why the camera stopped, in words for a user; null while it runs.</summary>
        public string? Failure
        {
            get { lock (_lock) return _failure; }
        }

        /// <summary>True when the failure is that the source could not be opened (rather than lost, or the models missing).</summary>
        public bool FailedToOpen
        {
            get { lock (_lock) return _openFailed; }
        }

        /// <summary>True once the detection and face mesh models are loaded.</summary>
        public bool ModelsReady => _modelsReady;

        /// <summary>Why there is no face tracking (a model missing or damaged, and what to run); null while there is none or it is loading.</summary>
        public string? ModelProblem
        {
            get { lock (_lock) return _modelProblem; }
        }

        public long FramesCaptured => Interlocked.Read(ref _frames);

        /// <summary>A running average of the milliseconds a picture takes to follow its faces (mesh, pose, fit).</summary>
        public double AverageStepMilliseconds
        {
            get { lock (_lock) return _stepMsAverage; }
        }

        /// <summary>Messages from the worker threads (source opened, format in use), for the main thread's log.</summary>
        public bool TryTakeMessage([System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out string message) => _messages.TryDequeue(out message);

        /// <summary>Opens the camera, if that has not happened yet; the first <see cref="Poll"/> does it too.</summary>
        public void Start()
        {
            lock (_lock)
            {
                if (_started || _disposed) return;
                _started = true;
            }
            _thread.Start();
        }

        public bool Poll(float frameTime, List<FaceObservation> faces, out LightEstimate light)
        {
            faces.Clear();
            light = default;
            // The camera opens when the app first asks for a picture: after the user allowed it, not at start-up.
            if (!_started) Start();
            TrackedFrame shown;
            lock (_lock)
            {
                if (_disposed || !_readyFresh) return false;
                (_shown, _ready) = (_ready, _shown);
                _readyFresh = false;
                shown = _shown;
                Picture.SetPixels(shown.Picture.Width, shown.Picture.Height, shown.Picture.Rgba);
            }
            for (var i = 0; i < shown.FaceCount; i++) faces.Add(shown.Faces[i]);
            light = shown.Light;
            return true;
        }

        void LoadModels()
        {
            try
            {
                var models = _loadModels();
                lock (_lock) _models = models;
                _modelsReady = true;
            }
            catch (Exception e)
            {
                lock (_lock) _modelProblem = e is Inference.ModelLoadException ? e.Message : "The face tracking models could not be loaded: " + e.Message;
            }
        }

        void Fail(string why)
        {
            lock (_lock)
            {
                if (_failure != null || _disposed) return;
                _failure = why;
            }
        }

        // The thread's whole work is inside the catch: an exception that left the thread would end the
        // process (OpenCV's native library missing fails the first Mat), so every failure ends the
        // camera instead, and the stand-in takes over as when a camera disappears.
        void Run()
        {
            ICameraSource? source = null;
            FrameTracker? tracker = null;
            Mat? bgr = null;
            try
            {
                bgr = new Mat();
                var meter = new LightMeter();
                string? error;
                (source, error) = _open();
                if (source == null)
                {
                    lock (_lock) _openFailed = _failure == null;
                    Fail(error ?? "The camera could not be opened.");
                    return;
                }
                lock (_lock) _name = source.Name;
                // Only a camera that opened needs the models; they load while its first pictures show.
                new Thread(LoadModels) { IsBackground = true, Name = "tracking models" }.Start();
                _messages.Enqueue("Camera opened: " + source.Name + ", " + source.Format);
                int lastWidth = 0, lastHeight = 0;
                while (!_disposed)
                {
                    if (!source.Read(bgr))
                    {
                        if (!_disposed) Fail(source.Error ?? ("The camera " + source.Name + " stopped sending pictures."));
                        return;
                    }
                    if (_disposed) return;
                    var frame = _working;
                    FrameConverter.Convert(bgr, frame.Picture);
                    var time = _clock.Elapsed.TotalSeconds;
                    Interlocked.Increment(ref _frames);
                    var picture = frame.Picture;
                    if (picture.Width != lastWidth || picture.Height != lastHeight)
                    {
                        if (lastWidth != 0) _messages.Enqueue("Camera pictures are now " + picture.Width + "×" + picture.Height + " (were " + lastWidth + "×" + lastHeight + ").");
                        lastWidth = picture.Width;
                        lastHeight = picture.Height;
                        tracker?.Clear();
                    }

                    frame.FaceCount = 0;
                    if (_modelsReady)
                    {
                        if (tracker == null)
                        {
                            TrackingModels models;
                            // Set before _modelsReady is.
                            lock (_lock) models = _models!;
                            var tracks = new FaceTrackSet(models.MakeMesh(), models.Layout, _options, models.MakeMesh) { Log = _messages.Enqueue };
                            tracker = new FrameTracker(tracks, new DetectionWorker(models.MakeFinder()), _options);
                        }
                        var started = Stopwatch.GetTimestamp();
                        var projection = new CameraProjection(FieldOfView, picture.Width, picture.Height);
                        frame.FaceCount = tracker.Track(picture, time, projection, frame.Faces);
                        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                        lock (_lock)
                        {
                            _stepMsAverage = _stepMsAverage <= 0 ? ms : _stepMsAverage + 0.05 * (ms - _stepMsAverage);
                        }
                    }
                    frame.Light = meter.Measure(frame.Picture.MeanRed, frame.Picture.MeanGreen, frame.Picture.MeanBlue, time);

                    lock (_lock)
                    {
                        (_working, _ready) = (_ready, _working);
                        _readyFresh = true;
                    }
                }
            }
            catch (Exception e)
            {
                Fail(Stopped(Name, e));
            }
            finally
            {
                Release(tracker);
                Release(bgr);
                Release(source);
            }
        }

        /// <summary>Why the camera stopped, in words for a user.</summary>
        static string Stopped(string name, Exception e)
        {
            var why = CameraFailures.Describe(e);
            return why.StartsWith("OpenCV's", StringComparison.Ordinal) ? "The camera " + name + " cannot run: " + why + "." : "The camera " + name + " stopped: " + why;
        }

        // A failure while letting go must not leave the thread either.
        void Release(IDisposable? held)
        {
            try
            {
                held?.Dispose();
            }
            catch (Exception e)
            {
                _messages.Enqueue("The camera " + Name + " did not close cleanly: " + e.Message);
            }
        }

        public void Dispose()
        {
            bool started;
            lock (_lock)
            {
                if (_disposed) return;
                _disposed = true;
                started = _started;
            }
            if (started) _thread.Join(TimeSpan.FromSeconds(5));
        }
    }
}
