using System;
using System.Collections.Generic;
using Platform.Render;

namespace Platform.AR
{
    /// <summary>
    /// A camera with a face tracker behind it: the synthetic person of this machine, or a real
    /// camera with a landmark tracker. Polled once per frame on the main thread; it must not block.
    /// </summary>
    public interface IFaceTracker : IDisposable
    {
        /// <summary>Short name for logs, e.g. "synthetic person" or "webcam /dev/video0".</summary>
        string Name { get; }

        /// <summary>Vertical field of view of the camera picture, in degrees; the scene camera uses the same.</summary>
        float FieldOfView { get; }

        /// <summary>The camera picture, as it is shown (already mirrored where the source needs it).</summary>
        Texture2D Picture { get; }

        /// <summary>
        /// Advances to the newest frame, if one is ready: fills <paramref name="faces"/> (cleared first)
        /// and gives the light estimate. False when no new frame has come since the last call.
        /// </summary>
        bool Poll(float frameTime, List<FaceObservation> faces, out LightEstimate light);

        /// <summary>
        /// True when the picture comes but faces cannot be tracked (a face model missing or damaged): the app tells the
        /// user; the log has the details.
        /// </summary>
        bool TrackingUnavailable => false;
    }
}
