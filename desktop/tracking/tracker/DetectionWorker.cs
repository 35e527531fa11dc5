using System;
using System.Collections.Generic;
using System.Threading;
using Desktop.Tracking.Imaging;

namespace Desktop.Tracking.Tracker
{
    /// <summary>
    /// Runs face detection on its own thread so that following faces never waits for it: the
    /// camera thread offers a picture (copied only if the worker is idle) and later takes the boxes
    /// found, if a round has finished.
    /// </summary>
    internal sealed class DetectionWorker : IDetectionRounds
    {
        readonly object _lock = new object();
        readonly IFaceFinder _finder;
        readonly GreyImage _picture = new GreyImage();
        List<FaceBox> _found = new List<FaceBox>();
        List<FaceBox> _done = new List<FaceBox>();
        readonly Thread _thread;
        bool _busy;
        bool _hasResult;
        bool _disposed;
        Exception _error;

        public DetectionWorker(IFaceFinder finder)
        {
            _finder = finder ?? throw new ArgumentNullException(nameof(finder));
            _thread = new Thread(Work) { IsBackground = true, Name = "face detection" };
            _thread.Start();
        }

        /// <summary>The error that stopped the worker, if one did.</summary>
        public Exception Error
        {
            get { lock (_lock) return _error; }
        }

        /// <summary>Starts a round on a copy of <paramref name="picture"/> unless one is running; true if it started.</summary>
        public bool Offer(GreyImage picture)
        {
            lock (_lock)
            {
                if (_busy || _disposed || _error != null) return false;
                _picture.EnsureSize(picture.Width, picture.Height);
                Buffer.BlockCopy(picture.Pixels, 0, _picture.Pixels, 0, picture.Width * picture.Height);
                _busy = true;
                Monitor.PulseAll(_lock);
                return true;
            }
        }

        /// <summary>The boxes of the round finished since the last call, or null. The list is valid until the next call.</summary>
        public List<FaceBox> TakeResult()
        {
            lock (_lock)
            {
                if (!_hasResult) return null;
                _hasResult = false;
                (_found, _done) = (_done, _found);
                return _found;
            }
        }

        void Work()
        {
            var boxes = new List<FaceBox>();
            while (true)
            {
                lock (_lock)
                {
                    while (!_busy && !_disposed) Monitor.Wait(_lock);
                    if (_disposed) return;
                }
                try
                {
                    boxes.Clear();
                    _finder.Find(_picture, boxes);
                }
                catch (Exception e)
                {
                    lock (_lock)
                    {
                        _error = e;
                        _busy = false;
                    }
                    return;
                }
                lock (_lock)
                {
                    _done.Clear();
                    _done.AddRange(boxes);
                    _hasResult = true;
                    _busy = false;
                }
            }
        }

        public void Dispose()
        {
            lock (_lock)
            {
                if (_disposed) return;
                _disposed = true;
                Monitor.PulseAll(_lock);
            }
            _thread.Join(TimeSpan.FromSeconds(5));
            (_finder as IDisposable)?.Dispose();
        }
    }
}
