namespace Desktop.Tracking.Camera
{
    public enum CameraSpecKind
    {
        /// <summary>The first webcam that works, else the synthetic person.</summary>
        Auto,
        /// <summary>The app's synthetic camera; <see cref="CameraSpec.SyntheticPeople"/> says how many people.</summary>
        Synthetic,
        /// <summary>The first webcam that works.</summary>
        FirstWebcam,
        /// <summary>A webcam by number: <see cref="CameraSpec.Index"/>, the N of /dev/videoN.</summary>
        WebcamIndex,
        /// <summary>A webcam by device path: <see cref="CameraSpec.Path"/>.</summary>
        WebcamDevice,
        /// <summary>A video file played in a loop: <see cref="CameraSpec.Path"/>.</summary>
        VideoFile,
        /// <summary>A picture handed out over and over: <see cref="CameraSpec.Path"/>.</summary>
        StillImage,
    }
}
