using System.Collections.Generic;

namespace Platform.AR
{
    /// <summary>The machine's video devices: the webcams to choose from and the virtual camera device, if any.</summary>
    public interface ICameraCatalog
    {
        /// <summary>The webcams there now, in device order; may block briefly (it asks each device), so not every frame.</summary>
        IReadOnlyList<CameraEntry> Webcams();

        /// <summary>The first v4l2loopback device, or null when there is none.</summary>
        VirtualCameraDevice FindVirtualCamera();
    }

    /// <summary>A machine without video devices (headless runs).</summary>
    public sealed class NoCameras : ICameraCatalog
    {
        public static readonly NoCameras Instance = new NoCameras();

        public IReadOnlyList<CameraEntry> Webcams() => System.Array.Empty<CameraEntry>();

        public VirtualCameraDevice FindVirtualCamera() => null;
    }
}
