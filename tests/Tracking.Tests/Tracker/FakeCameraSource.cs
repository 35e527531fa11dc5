using System;
using System.Threading;
using OpenCvSharp;
using Tracking.Camera;

namespace Tracking.Tests.Tracker
{
    /// <summary>A camera that hands out copies of given pictures at about 30 a second, and can change size or stop.</summary>
    internal sealed class FakeCameraSource : ICameraSource
    {
        readonly Mat _first;
        readonly Mat _later;
        readonly int _switchAfter;
        readonly int _failAfter;
        int _read;

        /// <param name="later">Pictures after <paramref name="switchAfter"/> frames (null: always the first).</param>
        /// <param name="failAfter">Frames before the camera "is unplugged" (0: never).</param>
        public FakeCameraSource(Mat first, Mat later = null, int switchAfter = int.MaxValue, int failAfter = 0)
        {
            _first = first;
            _later = later;
            _switchAfter = switchAfter;
            _failAfter = failAfter;
        }

        public string Name => "fake camera";
        public string Format => "fake " + Width + "×" + Height;
        public int Width { get; private set; }
        public int Height { get; private set; }
        public double FrameRate => 30;
        public string Error { get; private set; } = "";
        public int FramesRead => Volatile.Read(ref _read);

        public bool Read(Mat bgr)
        {
            Thread.Sleep(33);
            var n = Interlocked.Increment(ref _read);
            if (_failAfter > 0 && n > _failAfter)
            {
                Error = "the camera fake camera stopped sending pictures (unplugged?)";
                return false;
            }
            var picture = _later != null && n > _switchAfter ? _later : _first;
            picture.CopyTo(bgr);
            Width = bgr.Cols;
            Height = bgr.Rows;
            return true;
        }

        public void Dispose() { }
    }
}
