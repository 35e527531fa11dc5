namespace Platform.AR
{
    /// <summary>
    /// A webcam the camera list offers: its camera setting (the device path), the name it gives
    /// itself (the V4L2 card name) and whether it is there now (a chosen camera that was unplugged
    /// is listed as gone).
    /// </summary>
    public sealed record CameraEntry(string Setting, string Name, bool Present);
}
