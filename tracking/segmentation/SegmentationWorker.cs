using System;
using System.Threading;

namespace Tracking.Segmentation
{
    /// <summary>
    /// Finds the person in camera pictures on a thread of its own, so that a frame never waits for it. The main
    /// thread offers each new picture (copied; while the worker is still busy with an older one the newest offer
    /// replaces the one waiting, so on a slow machine pictures are left out and the mattes come at a lower rate than
    /// the pictures) and takes the newest finished <see cref="PersonMatte"/> when there is one (three mattes that
    /// change hands, no copy). The models load on the thread at the first offer; when they cannot be used, or the
    /// work fails, <see cref="Problem"/> says why in one line and no more mattes come. Asleep while nothing is offered.
    /// </summary>
    public sealed class SegmentationWorker : IDisposable
    {
        readonly object _lock = new object();
        readonly Func<MattePipeline> _load;
        Thread? _thread;
        byte[] _waiting = Array.Empty<byte>();
        byte[] _running = Array.Empty<byte>();
        int _waitingWidth, _waitingHeight;
        long _waitingStamp;
        bool _hasWaiting;
        bool _reset;
        PersonMatte _working = new PersonMatte();
        PersonMatte _ready = new PersonMatte();
        PersonMatte _shown = new PersonMatte();
        bool _readyFresh;
        bool _disposed;
        string? _problem;
        long _offered, _replaced, _made;

        /// <param name="load">Makes the pipeline (loads the models); runs on the worker's thread.</param>
        public SegmentationWorker(Func<MattePipeline> load) => _load = load ?? throw new ArgumentNullException(nameof(load));

        /// <summary>Why no mattes come (the models cannot be used, or the work failed), in words for a user; null while all is well.</summary>
        public string? Problem
        {
            get { lock (_lock) return _problem; }
        }

        /// <summary>Pictures offered, offers replaced by a newer one before the worker took them, mattes made.</summary>
        public (long Offered, long Replaced, long Made) Counts
        {
            get { lock (_lock) return (_offered, _replaced, _made); }
        }

        /// <summary>True while no picture waits for the worker: an offer now is taken at once rather than replaced by the next.</summary>
        public bool Idle
        {
            get { lock (_lock) return !_hasWaiting; }
        }

        /// <summary>
        /// Hands a picture (RGBA, rows top to bottom) to the worker, which copies it; <paramref name="stamp"/> comes back
        /// with its matte. Never waits for the worker.
        /// </summary>
        public void Offer(byte[] rgba, int width, int height, long stamp)
        {
            if (rgba == null || width <= 0 || height <= 0 || rgba.Length < 4 * width * height) throw new ArgumentException("The picture is smaller than its size says.", nameof(rgba));
            lock (_lock)
            {
                if (_disposed || _problem != null) return;
                var size = 4 * width * height;
                if (_waiting.Length != size) _waiting = new byte[size];
                Buffer.BlockCopy(rgba, 0, _waiting, 0, size);
                _offered++;
                if (_hasWaiting) _replaced++;
                _hasWaiting = true;
                _waitingWidth = width;
                _waitingHeight = height;
                _waitingStamp = stamp;
                if (_thread == null)
                {
                    _thread = new Thread(Work) { IsBackground = true, Name = "person segmentation" };
                    _thread.Start();
                }
                else Monitor.PulseAll(_lock);
            }
        }

        /// <summary>The past pictures are forgotten before the next one (a new camera, a cut): its mask is not smoothed with theirs.</summary>
        public void Reset()
        {
            lock (_lock) _reset = true;
        }

        /// <summary>
        /// The newest matte, when one was finished since the last call: it stays the caller's (unchanged) until the
        /// next call that returns true.
        /// </summary>
        public bool TryTake([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PersonMatte? matte)
        {
            lock (_lock)
            {
                if (!_readyFresh)
                {
                    matte = null;
                    return false;
                }
                (_shown, _ready) = (_ready, _shown);
                _readyFresh = false;
                matte = _shown;
                return true;
            }
        }

        void Work()
        {
            MattePipeline pipeline;
            try
            {
                pipeline = _load();
            }
            catch (Exception e)
            {
                lock (_lock) _problem = e is Inference.ModelLoadException ? e.Message : "The person segmentation could not be loaded: " + e.Message;
                return;
            }
            while (true)
            {
                int width, height;
                long stamp;
                bool reset;
                lock (_lock)
                {
                    while (!_hasWaiting && !_disposed) Monitor.Wait(_lock);
                    if (_disposed) break;
                    (_waiting, _running) = (_running, _waiting);
                    _hasWaiting = false;
                    width = _waitingWidth;
                    height = _waitingHeight;
                    stamp = _waitingStamp;
                    reset = _reset;
                    _reset = false;
                }
                try
                {
                    if (reset) pipeline.Reset();
                    pipeline.Process(_running, width, height, stamp, _working);
                }
                catch (Exception e)
                {
                    lock (_lock) _problem = "The person segmentation stopped: " + e.Message;
                    break;
                }
                lock (_lock)
                {
                    (_working, _ready) = (_ready, _working);
                    _readyFresh = true;
                    _made++;
                }
            }
            pipeline.Dispose();
        }

        public void Dispose()
        {
            Thread? thread;
            lock (_lock)
            {
                if (_disposed) return;
                _disposed = true;
                thread = _thread;
                Monitor.PulseAll(_lock);
            }
            thread?.Join(TimeSpan.FromSeconds(5));
        }
    }
}
