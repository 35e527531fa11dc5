namespace Tracking.Camera
{
    /// <summary>
    /// What to ask a webcam for. MJPG is asked for first; a camera that takes it is asked for
    /// <see cref="Width"/>×<see cref="Height"/>, one that only sends uncompressed frames (YUYV)
    /// for the smaller fallback size, which such cameras can send at a full frame rate over USB.
    /// The camera may give something else; the source reports what is actually in use.
    /// </summary>
    public sealed class WebcamRequest
    {
        public static readonly WebcamRequest Default = new WebcamRequest();

        public int Width { get; init; } = 1280;
        public int Height { get; init; } = 720;
        public int FallbackWidth { get; init; } = 640;
        public int FallbackHeight { get; init; } = 480;
        public double FrameRate { get; init; } = 30;
    }
}
