using System;
using System.IO;
using OpenCvSharp;

namespace Tracking.Camera
{
    /// <summary>A picture from a file, handed out as a fresh copy at a steady rate, as if a camera looked at it.</summary>
    public sealed class StillImageSource : CameraSource
    {
        public const double FRAME_RATE = 30;

        readonly FrameRateTimer _timer = new FrameRateTimer(FRAME_RATE);
        Mat _image;

        StillImageSource(string path, Mat image)
            : base("still image " + System.IO.Path.GetFileName(path), FRAME_RATE, "the still image " + path + " was closed")
        {
            Path = path;
            _image = image;
            SetSize(image.Cols, image.Rows);
        }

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

        protected override bool ReadFrame(Mat bgr)
        {
            if (!_timer.WaitForNextFrame()) return End(ClosedError);
            _image.CopyTo(bgr);
            return true;
        }

        protected override void StopWaiting() => _timer.Stop();

        protected override void Release()
        {
            _image?.Dispose();
            _image = null;
        }

        protected override string Describe(int width, int height) => "image " + CameraFormat.Size(width, height);

        static string Failure(string path, string why) => "cannot open image " + path + ": " + why;
    }
}
