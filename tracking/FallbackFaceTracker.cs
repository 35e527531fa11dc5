using System;
using System.Collections.Generic;
using Lib.Hosting;
using Platform.AR;
using Platform.Hosting;
using Platform.Render;
using Tracking.Tracker;

namespace Tracking
{
    /// <summary>
    /// The camera tracker with a stand-in: while the camera runs it is the camera; when the camera
    /// fails (cannot be opened, disappears) the reason is logged once and the stand-in (the
    /// synthetic person) takes over for the rest of the run. Face models that cannot be used are
    /// reported once too, while the camera goes on without masks. Worker messages are
    /// logged from <see cref="Poll"/>, on the main thread.
    /// </summary>
    public sealed class FallbackFaceTracker : IFaceTracker
    {
        readonly Func<IFaceTracker> _makeFallback;
        readonly EngineLog _log;
        readonly bool _missingIsExpected;
        CameraFaceTracker? _camera;
        IFaceTracker? _fallback;
        bool _modelProblemLogged;

        /// <param name="missingIsExpected">A camera that cannot be opened is an ordinary outcome (automatic choice on a machine without one): logged, not reported as an error.</param>
        public FallbackFaceTracker(CameraFaceTracker camera, Func<IFaceTracker> makeFallback, EngineLog log, bool missingIsExpected = false)
        {
            _camera = camera ?? throw new ArgumentNullException(nameof(camera));
            _makeFallback = makeFallback ?? throw new ArgumentNullException(nameof(makeFallback));
            _log = log;
            _missingIsExpected = missingIsExpected;
        }

        /// <summary>The tracker in use now.</summary>
        // One of the two runs at any time: the camera until it fails, then the stand-in.
        public IFaceTracker Current => (IFaceTracker?)_camera ?? _fallback!;

        /// <summary>The camera, while it runs; null once the stand-in has taken over.</summary>
        public CameraFaceTracker? Camera => _camera;

        /// <summary>Why the camera was given up, or null.</summary>
        public string? FallbackReason { get; private set; }

        public string Name => Current.Name;
        public float FieldOfView => Current.FieldOfView;
        public Texture2D Picture => Current.Picture;

        public bool TrackingUnavailable => _camera != null && _modelProblemLogged;

        public bool Poll(float frameTime, List<FaceObservation> faces, out LightEstimate light)
        {
            if (_camera != null)
            {
                while (_camera.TryTakeMessage(out var message)) _log?.Log(LogText.Escape(message));
                if (!_modelProblemLogged && _camera.ModelProblem is string problem)
                {
                    _modelProblemLogged = true;
                    _log?.Error(LogText.Escape(problem + " The camera runs without masks."));
                }
                var failure = _camera.Failure;
                if (failure == null) return _camera.Poll(frameTime, faces, out light);
                SwitchToFallback(failure);
            }
            return _fallback!.Poll(frameTime, faces, out light);
        }

        void SwitchToFallback(string failure)
        {
            var notOpened = _camera!.FailedToOpen;
            _camera.Dispose();
            _camera = null;
            FallbackReason = failure;
            _fallback = _makeFallback();
            // Camera messages carry file names and device texts: kept on one line.
            var message = LogText.Escape(Sentence(failure) + " Showing " + _fallback.Name + " instead.");
            if (_missingIsExpected && notOpened) _log?.Log(message);
            else _log?.Error(message);
        }

        static string Sentence(string text)
        {
            text = text.Trim();
            if (text.Length == 0) return "The camera stopped.";
            text = char.ToUpperInvariant(text[0]) + text.Substring(1);
            return text.EndsWith('.') ? text : text + ".";
        }

        public void Dispose()
        {
            _camera?.Dispose();
            _fallback?.Dispose();
        }
    }
}
