using System;
using System.Threading;
using Tracking.Frames;

namespace Tracking.Tracker
{
    /// <summary>
    /// Runs face detection on its own thread so that following faces never waits for it: the camera thread offers a
    /// picture (copied only if the worker is idle, and not taken at all when it is the last one again and every round has
    /// looked at it) and later takes the faces found, if a round has finished. The thread sleeps while no picture is offered.
    /// </summary>
    internal sealed class DetectionWorker : IDetectionRounds
    {
        readonly object _lock = new object();
        readonly IFaceFinder _finder;
        readonly RoundPicture _picture = new RoundPicture();
        readonly DetectionRound _running = new DetectionRound();
        DetectionRound _done = new DetectionRound();
        DetectionRound _taken = new DetectionRound();
        readonly Thread _thread;
        bool _busy;
        bool _hasResult;
        bool _disposed;
        Exception? _error;

        public DetectionWorker(IFaceFinder finder)
        {
            _finder = finder ?? throw new ArgumentNullException(nameof(finder));
            _thread = new Thread(Work) { IsBackground = true, Name = "face detection" };
            _thread.Start();
        }

        /// <summary>The error that stopped the worker, if one did.</summary>
        public int RoundsToCover(int width, int height) => _finder.RoundsToCover(width, height);

        public Exception? Error
        {
            get { lock (_lock) return _error; }
        }

        /// <summary>True while a round runs on the worker's thread.</summary>
        internal bool Busy
        {
            get { lock (_lock) return _busy; }
        }

        public bool Offer(CameraFrame picture)
        {
            lock (_lock)
            {
                if (_busy || _disposed || _error != null) return false;
                if (!_picture.Take(picture, _finder.RoundsToCover(picture.Width, picture.Height))) return false;
                _busy = true;
                Monitor.PulseAll(_lock);
                return true;
            }
        }

        public DetectionRound? TakeResult()
        {
            lock (_lock)
            {
                if (!_hasResult) return null;
                _hasResult = false;
                (_taken, _done) = (_done, _taken);
                return _taken;
            }
        }

        void Work()
        {
            while (true)
            {
                lock (_lock)
                {
                    while (!_busy && !_disposed) Monitor.Wait(_lock);
                    if (_disposed) return;
                }
                try
                {
                    _running.Run(_finder, _picture.Picture);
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
                    _done.Found.Clear();
                    _done.Found.AddRange(_running.Found);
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
