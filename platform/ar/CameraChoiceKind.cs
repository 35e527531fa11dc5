namespace Platform.AR
{
    public enum CameraChoiceKind
    {
        /// <summary>The first webcam that works, else the synthetic person.</summary>
        Auto,
        /// <summary>The app's synthetic camera; <see cref="CameraChoice.SyntheticPeople"/> says how many people.</summary>
        Synthetic,
        /// <summary>The first webcam that works.</summary>
        FirstWebcam,
        /// <summary>A webcam by number: <see cref="CameraChoice.Index"/>, the N of /dev/videoN.</summary>
        WebcamIndex,
        /// <summary>A webcam by device path: <see cref="CameraChoice.Path"/>.</summary>
        WebcamDevice,
        /// <summary>A video file played in a loop: <see cref="CameraChoice.Path"/>.</summary>
        VideoFile,
        /// <summary>A picture handed out over and over: <see cref="CameraChoice.Path"/>.</summary>
        StillImage,
    }
}
