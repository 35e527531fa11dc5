using System;
using Platform.AR;

namespace Tracking.Camera
{
    /// <summary>Opens the camera source a <see cref="CameraChoice"/> names.</summary>
    public static class CameraSources
    {
        /// <summary>
        /// The source for <paramref name="choice"/>, or null with a reason for the user. "auto" and
        /// "webcam" give the first working webcam (null when there is none: "auto" then means the
        /// synthetic person, which the app makes itself, as it does for "synthetic"). Blocks while
        /// a webcam is opened or searched for: call it on a worker. Never throws.
        /// </summary>
        public static ICameraSource Open(CameraChoice choice, out string error)
            => Open(choice, out error, null);

        /// <summary>As <see cref="Open(CameraChoice, out string)"/>, asking webcams for <paramref name="request"/> and looking for them in <paramref name="deviceFolder"/>.</summary>
        public static ICameraSource Open(CameraChoice choice, out string error, WebcamRequest request, string deviceFolder = WebcamFinder.DEVICE_FOLDER)
        {
            error = null;
            if (choice == null) { error = "no camera was named"; return null; }
            try
            {
                switch (choice.Kind)
                {
                    case CameraChoiceKind.Auto:
                    case CameraChoiceKind.FirstWebcam:
                        return WebcamFinder.FindFirst(out error, deviceFolder, request);
                    case CameraChoiceKind.WebcamIndex:
                    case CameraChoiceKind.WebcamDevice:
                        return WebcamSource.Open(choice.DevicePath, out error, request);
                    case CameraChoiceKind.VideoFile:
                        return VideoFileSource.Open(choice.Path, out error);
                    case CameraChoiceKind.StillImage:
                        return StillImageSource.Open(choice.Path, out error);
                    default:
                        error = "\"" + choice.Text + "\" is the synthetic camera, which is not opened here";
                        return null;
                }
            }
            catch (Exception e)
            {
                // Most likely OpenCV's native library could not be loaded.
                error = "cannot open the camera \"" + choice.Text + "\": " + e.Message;
                return null;
            }
        }

        /// <summary>Parses the setting and opens it.</summary>
        public static ICameraSource Open(string setting, out string error)
            => Open(CameraChoice.Parse(setting), out error);
    }
}
