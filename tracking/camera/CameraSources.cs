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
        public static ICameraSource? Open(CameraChoice choice, out string? error)
            => Open(choice, out error, null);

        /// <summary>
        /// As <see cref="Open(CameraChoice, out string)"/>, asking webcams for <paramref name="request"/> and looking for
        /// them in <paramref name="deviceFolder"/>, where <paramref name="devices"/> (default: the kernel) says what each node is.
        /// </summary>
        public static ICameraSource? Open(CameraChoice choice, out string? error, WebcamRequest? request, string deviceFolder = WebcamFinder.DEVICE_FOLDER, IV4l2Query? devices = null)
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
                    case CameraChoiceKind.WebcamNamed:
                        return OpenNamed(choice, out error, request, new V4l2Devices(deviceFolder, devices));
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
                error = "cannot open the camera \"" + choice.Text + "\": " + CameraFailures.Describe(e);
                return null;
            }
        }

        // A webcam chosen by name opens at the node it has now, which a re-plug or the boot order may have changed.
        static WebcamSource? OpenNamed(CameraChoice choice, out string? error, WebcamRequest? request, V4l2Devices devices)
        {
            var node = devices.NodeFor(choice);
            if (node != null) return WebcamSource.Open(node, out error, request);
            error = "the webcam \"" + choice.CardName + "\"" + (choice.BusInfo.Length > 0 ? " (" + choice.BusInfo + ")" : "") + " is not connected";
            return null;
        }

        /// <summary>Parses the setting and opens it.</summary>
        public static ICameraSource? Open(string setting, out string? error)
            => Open(CameraChoice.Parse(setting), out error);
    }
}
