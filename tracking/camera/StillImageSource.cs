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
        Mat? _image;

        StillImageSource(string path, Mat image)
            : base("still image " + System.IO.Path.GetFileName(path), FRAME_RATE, "the still image " + path + " was closed")
        {
            Path = path;
            _image = image;
            SetSize(image.Cols, image.Rows);
        }

        public string Path { get; }

        /// <summary>
        /// Reads the picture; null with a reason when the file is missing, not a picture, or a picture larger
        /// than <see cref="PictureLimits"/> (told by its header, before anything is decoded). Never throws for a bad file.
        /// </summary>
        public static StillImageSource? Open(string path, out string? error)
        {
            error = Refusal(path);
            if (error != null) return null;
            Mat? image = null;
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

        /// <summary>Why the picture at <paramref name="path"/> cannot be a camera, from what its header says; null when it can be opened.</summary>
        public static string? Refusal(string path)
        {
            if (string.IsNullOrWhiteSpace(path)) return "no image file was named";
            var problem = PictureSize.Refusal(path);
            return problem == null ? null : Failure(path, problem);
        }

        /// <summary>Why the picture at <paramref name="path"/> is too large to be a camera, from its header; null when it is not (or cannot be told).</summary>
        public static string? SizeRefusal(string path)
        {
            try
            {
                if (!File.Exists(path) || !PictureSize.TryRead(path, out var width, out var height)) return null;
                var tooLarge = PictureLimits.Problem(width, height);
                return tooLarge == null ? null : Failure(path, tooLarge);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return null;
            }
        }

        protected override bool ReadFrame(Mat bgr)
        {
            if (!_timer.WaitForNextFrame()) return End(ClosedError);
            // Read at the open, released only when the source has ended.
            _image!.CopyTo(bgr);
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
