using System;

namespace Desktop.Tracking.Camera
{
    /// <summary>Opens the camera source a <see cref="CameraSpec"/> names.</summary>
    public static class CameraSources
    {
        /// <summary>
        /// The source for <paramref name="spec"/>, or null with a reason for the user. "auto" and
        /// "webcam" give the first working webcam (null when there is none: "auto" then means the
        /// synthetic person, which the app makes itself, as it does for "synthetic"). Blocks while
        /// a webcam is opened or searched for: call it on a worker. Never throws.
        /// </summary>
        public static ICameraSource Open(CameraSpec spec, out string error)
            => Open(spec, out error, null);

        /// <summary>As <see cref="Open(CameraSpec, out string)"/>, asking webcams for <paramref name="request"/> and looking for them in <paramref name="deviceFolder"/>.</summary>
        public static ICameraSource Open(CameraSpec spec, out string error, WebcamRequest request, string deviceFolder = WebcamFinder.DEVICE_FOLDER)
        {
            error = null;
            if (spec == null) { error = "no camera was named"; return null; }
            try
            {
                switch (spec.Kind)
                {
                    case CameraSpecKind.Auto:
                    case CameraSpecKind.FirstWebcam:
                        return WebcamFinder.FindFirst(out error, deviceFolder, request);
                    case CameraSpecKind.WebcamIndex:
                    case CameraSpecKind.WebcamDevice:
                        return WebcamSource.Open(spec.DevicePath, out error, request);
                    case CameraSpecKind.VideoFile:
                        return VideoFileSource.Open(spec.Path, out error);
                    case CameraSpecKind.StillImage:
                        return StillImageSource.Open(spec.Path, out error);
                    default:
                        error = "\"" + spec.Text + "\" is the synthetic camera, which is not opened here";
                        return null;
                }
            }
            catch (Exception e)
            {
                // Most likely OpenCV's native library could not be loaded.
                error = "cannot open the camera \"" + spec.Text + "\": " + e.Message;
                return null;
            }
        }

        /// <summary>Parses the setting and opens it.</summary>
        public static ICameraSource Open(string setting, out string error)
            => Open(CameraSpec.Parse(setting), out error);
    }
}
