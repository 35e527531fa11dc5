using System;
using Platform.AR;
using Tracking.Frames;

namespace Tracking.Tracker
{
    /// <summary>
    /// The faces of a stream of pictures: offers pictures to the detection rounds (every picture while no face is
    /// followed or one was lost a moment ago, and until the rounds have looked at every part of the picture once; every
    /// few while faces are) and follows the faces in every picture with the faces of the rounds that have finished.
    /// Runs on one thread.
    /// </summary>
    internal sealed class FrameTracker : IDisposable
    {
        readonly IDetectionRounds _detection;
        readonly TrackingOptions _options;
        long _frame;
        long _lastDetectionFrame = -1000;
        bool _offered;
        // Rounds still to run on every picture so that every part of it has been looked at closely.
        int _sweepLeft = -1;
        int _width, _height;

        public FrameTracker(FaceTrackSet tracks, IDetectionRounds detection, TrackingOptions options)
        {
            Tracks = tracks ?? throw new ArgumentNullException(nameof(tracks));
            _detection = detection ?? throw new ArgumentNullException(nameof(detection));
            _options = options ?? new TrackingOptions();
        }

        public FaceTrackSet Tracks { get; }

        /// <summary>The detection round taken for the last picture, or null if none had finished.</summary>
        internal DetectionRound? LastRound { get; private set; }

        /// <summary>Forgets every face and any round started on a picture of the old size.</summary>
        public void Clear()
        {
            Tracks.Clear();
            _offered = false;
            _sweepLeft = -1;
        }

        /// <summary>Faces in <paramref name="picture"/>, written to <paramref name="into"/>; returns how many.</summary>
        public int Track(CameraFrame picture, double time, CameraProjection projection, FaceObservation[] into)
        {
            _frame++;
            var round = _detection.TakeResult();
            // Faces from a picture of another size are of no use.
            if (round != null && !_offered) round = null;
            LastRound = round;
            if (_detection.Error != null) throw new InvalidOperationException("Face detection stopped: " + _detection.Error.Message, _detection.Error);
            if (picture.Width != _width || picture.Height != _height || _sweepLeft < 0)
            {
                _width = picture.Width;
                _height = picture.Height;
                _sweepLeft = _detection.RoundsToCover(_width, _height);
            }
            if (Tracks.WantsDetection || _sweepLeft > 0 || _frame - _lastDetectionFrame >= _options.DetectEvery)
            {
                if (_detection.Offer(picture))
                {
                    _lastDetectionFrame = _frame;
                    _offered = true;
                    if (_sweepLeft > 0) _sweepLeft--;
                }
            }
            return Tracks.StepRound(picture, time, projection, round, into);
        }

        public void Dispose()
        {
            _detection.Dispose();
            (Tracks.Release() as IDisposable)?.Dispose();
        }
    }
}
