using System;
using Tracking.Frames;

namespace Tracking.Tracker
{
    /// <summary>
    /// Detection rounds run at once on the calling thread, their results handed out at the next picture as a worker
    /// that keeps up with the camera would: the same tracking from run to run, for evaluations and tests.
    /// </summary>
    internal sealed class ImmediateDetection : IDetectionRounds
    {
        readonly IFaceFinder _finder;
        readonly RoundPicture _picture = new RoundPicture();
        DetectionRound _running = new DetectionRound();
        DetectionRound _taken = new DetectionRound();
        bool _hasResult;

        public ImmediateDetection(IFaceFinder finder) => _finder = finder ?? throw new ArgumentNullException(nameof(finder));

        public int RoundsToCover(int width, int height) => _finder.RoundsToCover(width, height);

        public Exception? Error => null;

        /// <summary>Detection rounds run so far.</summary>
        public int Rounds { get; private set; }

        public bool Offer(CameraFrame picture)
        {
            if (_hasResult || !_picture.Take(picture, _finder.RoundsToCover(picture.Width, picture.Height))) return false;
            _running.Run(_finder, picture);
            _hasResult = true;
            Rounds++;
            return true;
        }

        public DetectionRound? TakeResult()
        {
            if (!_hasResult) return null;
            _hasResult = false;
            (_running, _taken) = (_taken, _running);
            return _taken;
        }

        public void Dispose() => (_finder as IDisposable)?.Dispose();
    }
}
