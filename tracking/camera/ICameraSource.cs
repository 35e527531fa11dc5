using System;
using OpenCvSharp;

namespace Tracking.Camera
{
    /// <summary>
    /// Where camera pictures come from: a webcam, a looped video file or a still image. One
    /// capture worker calls <see cref="Read"/> in a loop; the other members may be read from any
    /// thread. Dispose stops a waiting <see cref="Read"/> and waits for it to return.
    /// </summary>
    public interface ICameraSource : IDisposable
    {
        /// <summary>For logs: "webcam /dev/video0", "video file clip.mp4", "still image face.jpg".</summary>
        string Name { get; }

        /// <summary>What is in use: "MJPG 640×480 @ 30 fps", "h264 1280×720 @ 25 fps", "image 565×800".</summary>
        string Format { get; }

        /// <summary>Size of the frames; updated before a frame of a new size is handed out.</summary>
        int Width { get; }

        int Height { get; }

        /// <summary>Frames per second the source delivers.</summary>
        double FrameRate { get; }

        /// <summary>Why the source ended, in words for a user; empty while it works.</summary>
        string Error { get; }

        /// <summary>
        /// Blocks until the next frame is due and fills <paramref name="bgr"/> with it (8-bit BGR,
        /// reallocated only when the size changes). False once the source has ended for good or
        /// failed; <see cref="Error"/> says why.
        /// </summary>
        bool Read(Mat bgr);
    }
}
