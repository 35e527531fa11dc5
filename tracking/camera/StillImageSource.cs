using System;
using System.IO;
using OpenCvSharp;

namespace Tracking.Camera
{
    /// <summary>A picture from a file, handed out as a fresh copy at a steady rate, as if a camera looked at it.</summary>
    public sealed class StillImageSource : ICameraSource
    {
        public const double FRAME_RATE = 30;

        readonly object _gate = new object();
        readonly FrameRateTimer _timer = new FrameRateTimer(FRAME_RATE);
        Mat _image;
        bool _ended;

        StillImageSource(string path, Mat image)
        {
            Path = path;
            _image = image;
            Name = "still image " + System.IO.Path.GetFileName(path);
            Width = image.Cols;
            Height = image.Rows;
            Format = "image " + CameraFormat.Size(Width, Height);
            Error = "";
        }

        public string Name { get; }
        public string Format { get; }
        public int Width { get; }
        public int Height { get; }
        public double FrameRate => FRAME_RATE;
        public string Error { get; private set; }

        public string Path { get; }

        /// <summary>Reads the picture; null with a reason when the file is missing or not a picture. Never throws for a bad file.</summary>
        public static StillImageSource Open(string path, out string error)
        {
            error = null;
            if (string.IsNullOrWhiteSpace(path)) { error = "no image file was named"; return null; }
            if (Directory.Exists(path)) { error = Failure(path, "it is a folder"); return null; }
            if (!File.Exists(path)) { error = Failure(path, "there is no such file"); return null; }
            Mat image = null;
            try
            {
                image = Cv2.ImRead(path, ImreadModes.Color);
                if (image.Empty()) { image.Dispose(); error = Failure(path, "it is not a picture this program can read"); return null; }
                CameraFormat.EnsureBgr(image);
                return new StillImageSource(path, image);
            }
            catch (Exception e) when (e is OpenCvSharpException || e is IOException || e is UnauthorizedAccessException)
            {
                image?.Dispose();
                error = Failure(path, e.Message);
                return null;
            }
        }

        public bool Read(Mat bgr)
        {
            if (bgr == null) throw new ArgumentNullException(nameof(bgr));
            lock (_gate)
            {
                if (_ended) return false;
                if (!_timer.WaitForNextFrame())
                {
                    _ended = true;
                    Error = "the still image " + Path + " was closed";
                    return false;
                }
                _image.CopyTo(bgr);
                return true;
            }
        }

        public void Dispose()
        {
            _timer.Stop();
            lock (_gate)
            {
                if (!_ended) Error = "the still image " + Path + " was closed";
                _ended = true;
                _image?.Dispose();
                _image = null;
            }
        }

        static string Failure(string path, string why) => "cannot open image " + path + ": " + why;
    }
}
