using System;
using System.Collections.Generic;
using Desktop.Tracking.Imaging;

namespace Desktop.Tracking.Tracker
{
    /// <summary>
    /// Detection rounds run at once on the calling thread, their boxes handed out at the next picture as a worker
    /// that keeps up with the camera would: the same tracking from run to run, for evaluations and tests.
    /// </summary>
    internal sealed class ImmediateDetection : IDetectionRounds
    {
        readonly IFaceFinder _finder;
        List<FaceBox> _found = new List<FaceBox>();
        List<FaceBox> _taken = new List<FaceBox>();
        bool _hasResult;

        public ImmediateDetection(IFaceFinder finder) => _finder = finder ?? throw new ArgumentNullException(nameof(finder));

        public Exception Error => null;

        /// <summary>Detection rounds run so far.</summary>
        public int Rounds { get; private set; }

        public bool Offer(GreyImage picture)
        {
            if (_hasResult) return false;
            _found.Clear();
            _finder.Find(picture, _found);
            _hasResult = true;
            Rounds++;
            return true;
        }

        public List<FaceBox> TakeResult()
        {
            if (!_hasResult) return null;
            _hasResult = false;
            (_found, _taken) = (_taken, _found);
            return _taken;
        }

        public void Dispose() => (_finder as IDisposable)?.Dispose();
    }
}
