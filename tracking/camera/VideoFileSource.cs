using System;
using System.IO;
using OpenCvSharp;

namespace Tracking.Camera
{
    /// <summary>
    /// A video file played in real time at its own frame rate, over and over: at the end it seeks
    /// back to the first frame, or opens the file again when seeking does not work. Like a camera,
    /// it does not slow down for a reader that takes longer than a frame: the frames that reader
    /// missed are skipped.
    /// </summary>
    public sealed class VideoFileSource : CameraSource
    {
        /// <summary>Used when the file gives no usable frame rate.</summary>
        public const double DEFAULT_FRAME_RATE = 30;
        const double MAX_FRAME_RATE = 240;

        readonly string _path;
        readonly string _codec;
        readonly FrameRateTimer _timer;
        VideoCapture? _capture;
        bool _grabbed;

        VideoFileSource(string path, VideoCapture capture, string codec, double frameRate)
            : base("video file " + System.IO.Path.GetFileName(path), frameRate, "the video file " + path + " was closed")
        {
            _path = path;
            _capture = capture;
            _codec = codec;
            _grabbed = true;
            _timer = new FrameRateTimer(frameRate);
            SetSize(capture.FrameWidth, capture.FrameHeight);
        }

        /// <summary>The file as it was opened.</summary>
        public string Path => _path;

        /// <summary>How many times playback has gone back to the start.</summary>
        public int Loops { get; private set; }

        /// <summary>Restart by opening the file again even when seeking would work.</summary>
        internal bool ReopenToLoop { get; set; }

        /// <summary>Skip the frames a late reader missed; off, every frame is handed out.</summary>
        internal bool SkipsLateFrames { get; set; } = true;

        /// <summary>Opens the file and decodes its first frame; null with a reason when that fails. Never throws for a bad file.</summary>
        public static VideoFileSource? Open(string path, out string? error)
        {
            error = null;
            if (string.IsNullOrWhiteSpace(path)) { error = "no video file was named"; return null; }
            if (Directory.Exists(path)) { error = Failure(path, "it is a folder"); return null; }
            if (!File.Exists(path)) { error = Failure(path, "there is no such file"); return null; }

            VideoCapture? capture = null;
            try
            {
                capture = OpenCapture(path);
                if (capture == null) { error = Failure(path, "it is not a video this program can read"); return null; }
                // The stream's size is known once it is opened, before its first frame is decoded.
                var tooLarge = PictureLimits.Problem(capture.FrameWidth, capture.FrameHeight);
                if (tooLarge != null) { error = Failure(path, tooLarge); capture.Dispose(); return null; }
                if (!capture.Grab()) { error = Failure(path, "no picture could be decoded from it"); capture.Dispose(); return null; }

                var codec = CameraFormat.FourCCText(capture.Get(VideoCaptureProperties.FourCC)) ?? "video";
                double fps = capture.Fps;
                if (double.IsNaN(fps) || fps <= 0 || fps > MAX_FRAME_RATE) fps = DEFAULT_FRAME_RATE;
                return new VideoFileSource(path, capture, codec, fps);
            }
            catch (Exception e) when (e is OpenCvSharpException || e is IOException || e is UnauthorizedAccessException)
            {
                capture?.Dispose();
                error = Failure(path, e.Message);
                return null;
            }
        }

        /// <summary>Why the video at <paramref name="path"/> is too large to be a camera (its stream's size, before a frame is decoded); null when it is not (or cannot be told).</summary>
        public static string? SizeRefusal(string path)
        {
            if (string.IsNullOrWhiteSpace(path) || !File.Exists(path)) return null;
            try
            {
                using var capture = OpenCapture(path);
                if (capture == null) return null;
                var tooLarge = PictureLimits.Problem(capture.FrameWidth, capture.FrameHeight);
                return tooLarge == null ? null : Failure(path, tooLarge);
            }
            catch (Exception e) when (e is OpenCvSharpException || e is IOException || e is UnauthorizedAccessException || e is TypeInitializationException || e is DllNotFoundException)
            {
                return null;
            }
        }

        protected override bool ReadFrame(Mat bgr)
        {
            try
            {
                if (SkipsLateFrames)
                    for (int missed = _timer.SkipOverdue(); missed > 0; missed--)
                    {
                        if (!GrabNext()) return false;
                        _grabbed = false;
                    }
                if (!NextFrame(bgr)) return false;
            }
            catch (OpenCvSharpException e)
            {
                return End("video file " + _path + " could not be decoded: " + e.Message);
            }
            if (!_timer.WaitForNextFrame()) return End(ClosedError);
            return true;
        }

        protected override void StopWaiting() => _timer.Stop();

        protected override void Release()
        {
            _capture?.Dispose();
            _capture = null;
        }

        protected override string Describe(int width, int height) => CameraFormat.Describe(_codec, width, height, FrameRate);

        bool NextFrame(Mat bgr)
        {
            if (!GrabNext()) return false;
            _grabbed = false;
            if (!_capture!.Retrieve(bgr) || bgr.Empty()) return End("video file " + _path + " gave a picture that could not be decoded");
            return true;
        }

        /// <summary>Makes sure a frame is grabbed, going back to the start at the end of the file.</summary>
        bool GrabNext()
        {
            if (_grabbed) return true;
            if (!_capture!.Grab())
            {
                if (!Restart()) return End("video file " + _path + " could not be played again from the start");
                Loops++;
            }
            _grabbed = true;
            return true;
        }

        /// <summary>Leaves the first frame grabbed, ready to retrieve.</summary>
        bool Restart()
        {
            if (!ReopenToLoop && _capture!.Set(VideoCaptureProperties.PosFrames, 0) && _capture.Grab()) return true;
            _capture!.Dispose();
            _capture = OpenCapture(_path);
            return _capture != null && _capture.Grab();
        }

        static VideoCapture? OpenCapture(string path)
        {
            var capture = new VideoCapture(path, VideoCaptureAPIs.FFMPEG);
            if (capture.IsOpened()) return capture;
            capture.Dispose();
            return null;
        }

        static string Failure(string path, string why) => "cannot open video file " + path + ": " + why;
    }
}
