using System.Diagnostics;
using System.IO;
using System.Threading;
using OpenCvSharp;

namespace Tracking.Camera
{
    /// <summary>
    /// A V4L2 webcam. It is asked for MJPG, a size and a frame rate (<see cref="WebcamRequest"/>);
    /// <see cref="Format"/> tells what it actually sends. Reads wait for the camera itself; a camera
    /// that stops sending (several failed reads in a row, or failing for about 2 s) ends the source.
    /// </summary>
    public sealed class WebcamSource : CameraSource
    {
        /// <summary>Failed reads in a row after which the camera counts as gone.</summary>
        public const int MAX_FAILED_READS = 5;
        /// <summary>Time a camera may go on failing before it counts as gone.</summary>
        public const double STALL_SECONDS = 2;
        const int RETRY_WAIT_MILLISECONDS = 50;
        const double MAX_FRAME_RATE = 1000;

        readonly ManualResetEventSlim _closing = new ManualResetEventSlim(false);
        readonly string _codec;
        VideoCapture? _capture;
        bool _grabbed;

        WebcamSource(string device, VideoCapture capture, string codec, double frameRate)
            : base("webcam " + device, frameRate, "the camera " + device + " was closed")
        {
            Device = device;
            _capture = capture;
            _codec = codec;
            _grabbed = true;
            SetSize(capture.FrameWidth, capture.FrameHeight);
        }

        /// <summary>The device path, "/dev/video0".</summary>
        public string Device { get; }

        /// <summary>The FourCC in use: "MJPG", "YUYV"…</summary>
        public string PixelFormat => _codec;

        /// <summary>
        /// Opens the device, asks for <paramref name="request"/> (default <see cref="WebcamRequest.Default"/>)
        /// and waits for the first frame (up to about 2 s). Null with a reason when the device is
        /// missing, is no capture device (such as the metadata node of a USB camera), is busy or
        /// sends nothing. Blocks: call it on a worker. Never throws for a bad device.
        /// </summary>
        public static WebcamSource? Open(string device, out string? error, WebcamRequest? request = null)
        {
            error = null;
            request ??= WebcamRequest.Default;
            if (string.IsNullOrWhiteSpace(device)) { error = "no camera device was named"; return null; }
            if (!File.Exists(device)) { error = "cannot open the camera " + device + ": there is no such device"; return null; }

            V4l2Timeouts.EnsureSet();
            VideoCapture? capture = null;
            try
            {
                capture = new VideoCapture(device, VideoCaptureAPIs.V4L2);
                if (!capture.IsOpened())
                {
                    capture.Dispose();
                    error = "cannot open the camera " + device + ": it is not a video capture device, another program is using it, or this user may not open it";
                    return null;
                }
                var codec = Configure(capture, request);
                if (!capture.Grab())
                {
                    capture.Dispose();
                    error = "the camera " + device + " opened but sent no picture";
                    return null;
                }
                codec = CameraFormat.FourCCText(capture.Get(VideoCaptureProperties.FourCC)) ?? codec;
                double fps = capture.Fps;
                if (double.IsNaN(fps) || fps <= 0 || fps > MAX_FRAME_RATE) fps = request.FrameRate;
                return new WebcamSource(device, capture, codec, fps);
            }
            catch (OpenCvSharpException e)
            {
                capture?.Dispose();
                error = "cannot open the camera " + device + ": " + e.Message;
                return null;
            }
        }

        protected override bool ReadFrame(Mat bgr)
        {
            var watch = new ReadFailureWatch(MAX_FAILED_READS, STALL_SECONDS);
            while (true)
            {
                if (_closing.IsSet) return End(ClosedError);
                long started = Stopwatch.GetTimestamp();
                if (ReadOnce(bgr)) return true;
                if (watch.Failed(started, Stopwatch.GetTimestamp()))
                    return End("the camera " + Device + " stopped sending pictures (unplugged?)");
                if (_closing.Wait(RETRY_WAIT_MILLISECONDS)) return End(ClosedError);
            }
        }

        protected override void StopWaiting() => _closing.Set();

        protected override void Release()
        {
            _capture?.Dispose();
            _capture = null;
        }

        protected override string Describe(int width, int height) => CameraFormat.Describe(_codec, width, height, FrameRate);

        bool ReadOnce(Mat bgr)
        {
            try
            {
                bool grabbed = _grabbed || _capture!.Grab();
                _grabbed = false;
                return grabbed && _capture!.Retrieve(bgr) && !bgr.Empty();
            }
            catch (OpenCvSharpException)
            {
                // A broken MJPEG frame; counted like any other failed read.
                return false;
            }
        }

        /// <summary>Asks for MJPG, then a size that suits the format the camera took, then the frame rate. Returns the FourCC in use.</summary>
        static string Configure(VideoCapture capture, WebcamRequest request)
        {
            capture.Set(VideoCaptureProperties.FourCC, FourCC.FromFourChars('M', 'J', 'P', 'G'));
            var codec = CameraFormat.FourCCText(capture.Get(VideoCaptureProperties.FourCC));
            bool compressed = codec == "MJPG";
            capture.Set(VideoCaptureProperties.FrameWidth, compressed ? request.Width : request.FallbackWidth);
            capture.Set(VideoCaptureProperties.FrameHeight, compressed ? request.Height : request.FallbackHeight);
            capture.Set(VideoCaptureProperties.Fps, request.FrameRate);
            return codec ?? "camera";
        }
    }
}
