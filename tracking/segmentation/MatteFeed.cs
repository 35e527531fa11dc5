using System;

namespace Tracking.Segmentation
{
    /// <summary>
    /// Keeps the person's matte for the picture being drawn, once a frame on the drawing's thread: while the
    /// background is to be changed, each new camera picture is offered to the <see cref="SegmentationWorker"/> (when it
    /// has nothing waiting, so a picture is copied only as often as the worker takes one), and the newest matte is
    /// taken as it comes; the frames in between keep the last one (its coefficients apply to the new picture's own
    /// colours, so the outline follows the picture). While the background is left as it is nothing runs: no thread,
    /// no copy. The worker starts at the first frame that needs it and stays (asleep) until disposed.
    /// </summary>
    public sealed class MatteFeed : IDisposable
    {
        readonly Func<SegmentationWorker> _start;
        SegmentationWorker? _worker;
        long _offeredVersion = long.MinValue;
        int _width, _height;

        /// <param name="start">Makes the worker (it loads its models on its own thread, at its first picture).</param>
        public MatteFeed(Func<SegmentationWorker> start) => _start = start ?? throw new ArgumentNullException(nameof(start));

        /// <summary>The matte for the pictures now drawn; null until the first one for this picture size came.</summary>
        public PersonMatte? Matte { get; private set; }

        /// <summary>True for the frame whose <see cref="Update"/> took a new matte (its coefficients are to be uploaded).</summary>
        public bool Fresh { get; private set; }

        /// <summary>The worker, once a frame needed it.</summary>
        public SegmentationWorker? Worker => _worker;

        /// <summary>Why no mattes come, in one line for a user; null while all is well (or nothing ran).</summary>
        public string? Problem => _worker?.Problem;

        /// <summary>
        /// One frame. <paramref name="active"/>: the background is changed this frame; the picture (RGBA, rows top to
        /// bottom) and its <paramref name="version"/>, which changes with every new picture.
        /// </summary>
        public void Update(bool active, byte[]? rgba, int width, int height, long version)
        {
            Fresh = false;
            if (!active || rgba == null || width <= 0 || height <= 0) return;
            if (_worker == null) _worker = _start();
            if (_worker.Problem != null) return;
            if (width != _width || height != _height)
            {
                // Another camera, or the same one at another size: its mask starts afresh.
                _width = width;
                _height = height;
                Matte = null;
                _worker.Reset();
            }
            if (version != _offeredVersion && _worker.Idle)
            {
                _worker.Offer(rgba, width, height, version);
                _offeredVersion = version;
            }
            if (_worker.TryTake(out var matte) && matte.PictureWidth == width && matte.PictureHeight == height)
            {
                Matte = matte;
                Fresh = true;
            }
        }

        public void Dispose()
        {
            _worker?.Dispose();
            _worker = null;
        }
    }
}
