namespace Tracking.Camera
{
    /// <summary>What a video device says of itself (VIDIOC_QUERYCAP): its driver, its name, what it can do.</summary>
    public readonly record struct V4l2Capability(string Driver, string Card, string BusInfo, uint Capabilities, uint DeviceCaps)
    {
        public const uint CAP_VIDEO_CAPTURE = 0x00000001;
        public const uint CAP_VIDEO_OUTPUT = 0x00000002;
        public const uint CAP_VIDEO_CAPTURE_MPLANE = 0x00001000;
        public const uint CAP_META_CAPTURE = 0x00800000;
        public const uint CAP_DEVICE_CAPS = 0x80000000;

        public const string LOOPBACK_DRIVER = "v4l2loopback";

        /// <summary>What this node does: the device caps when the driver gives them, else the whole device's.</summary>
        public uint NodeCaps => (Capabilities & CAP_DEVICE_CAPS) != 0 ? DeviceCaps : Capabilities;

        /// <summary>The node delivers pictures (a metadata-only node of a USB camera does not).</summary>
        public bool CapturesVideo => (NodeCaps & (CAP_VIDEO_CAPTURE | CAP_VIDEO_CAPTURE_MPLANE)) != 0;

        /// <summary>A v4l2loopback node: a virtual camera that programs write to, not a webcam.</summary>
        public bool IsLoopback => Driver == LOOPBACK_DRIVER;
    }
}
