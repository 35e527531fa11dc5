namespace Platform.AR
{
    /// <summary>A virtual camera device (a v4l2loopback node) that other programs can read as a webcam.</summary>
    public sealed record VirtualCameraDevice(string Path, string Name)
    {
        /// <summary>"Mofeo (/dev/video4)".</summary>
        public override string ToString() => Name + " (" + Path + ")";
    }
}
