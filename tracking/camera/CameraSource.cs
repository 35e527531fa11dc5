using System;
using OpenCvSharp;

namespace Tracking.Camera
{
    /// <summary>
    /// What every camera source shares: reads one at a time under a lock, the end for good (once
    /// a read fails or the source is closed, with the reason in <see cref="Error"/>), the size and
    /// <see cref="Format"/> following the frames, and a <see cref="Dispose"/> that first wakes a
    /// read that waits, then frees the source under the same lock, so a read never sees it freed.
    /// </summary>
    public abstract class CameraSource : ICameraSource
    {
        readonly object _gate = new object();
        readonly string _closed;
        bool _ended;

        /// <param name="closed">The <see cref="Error"/> once the source is closed: "the camera /dev/video0 was closed".</param>
        protected CameraSource(string name, double frameRate, string closed)
        {
            Name = name;
            FrameRate = frameRate;
            _closed = closed;
            Error = "";
        }

        public string Name { get; }
        public string Format { get; private set; } = "";
        public int Width { get; private set; }
        public int Height { get; private set; }
        public double FrameRate { get; }
        public string Error { get; private set; }

        public bool Read(Mat bgr)
        {
            ArgumentNullException.ThrowIfNull(bgr);
            lock (_gate)
            {
                if (_ended) return false;
                if (!ReadFrame(bgr))
                {
                    _ended = true;
                    return false;
                }
                CameraFormat.EnsureBgr(bgr);
                if (bgr.Cols != Width || bgr.Rows != Height)
                {
                    // A stream that grows past the limits mid-way ends there, as a camera that is lost.
                    var tooLarge = PictureLimits.Problem(bgr.Cols, bgr.Rows);
                    if (tooLarge != null) return End("the pictures of " + Name + " became too large: " + tooLarge);
                    SetSize(bgr.Cols, bgr.Rows);
                }
                return true;
            }
        }

        public void Dispose()
        {
            StopWaiting();
            lock (_gate)
            {
                if (!_ended) End(_closed);
                Release();
            }
            GC.SuppressFinalize(this);
        }

        /// <summary>
        /// Fills <paramref name="bgr"/> with the next frame when it is due; called under the lock
        /// until the source ends. On failure it returns <see cref="End"/>'s false, with the reason.
        /// </summary>
        protected abstract bool ReadFrame(Mat bgr);

        /// <summary>Wakes a <see cref="ReadFrame"/> that waits for a frame; called without the lock, before <see cref="Release"/>.</summary>
        protected abstract void StopWaiting();

        /// <summary>Frees what the source holds; called under the lock by every <see cref="Dispose"/>, after the source has ended.</summary>
        protected abstract void Release();

        /// <summary>The <see cref="Format"/> for frames of this size.</summary>
        protected abstract string Describe(int width, int height);

        /// <summary>Ends the source for good with <paramref name="error"/>; returns false, for <see cref="ReadFrame"/> to return.</summary>
        protected bool End(string error)
        {
            _ended = true;
            Error = error;
            return false;
        }

        /// <summary>The <see cref="Error"/> a closed source gives.</summary>
        protected string ClosedError => _closed;

        /// <summary>Sets the size of the frames and the <see cref="Format"/> that names it.</summary>
        protected void SetSize(int width, int height)
        {
            Width = width;
            Height = height;
            Format = Describe(width, height);
        }
    }
}
