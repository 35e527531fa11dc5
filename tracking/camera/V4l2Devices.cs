using System.Collections.Generic;
using Platform.AR;

namespace Tracking.Camera
{
    /// <summary>
    /// The video device nodes by what they say of themselves: webcams by their card names (not the
    /// metadata-only nodes that USB cameras add, nor v4l2loopback nodes, which are virtual cameras
    /// other programs write to), and the first v4l2loopback node as the virtual camera device.
    /// </summary>
    public sealed class V4l2Devices : ICameraCatalog
    {
        readonly string _deviceFolder;
        readonly IV4l2Query _query;

        public V4l2Devices(string deviceFolder = WebcamFinder.DEVICE_FOLDER, IV4l2Query? query = null)
        {
            _deviceFolder = deviceFolder;
            _query = query ?? V4l2Ioctl.Instance;
        }

        public IReadOnlyList<CameraEntry> Webcams()
        {
            var cameras = new List<CameraEntry>();
            foreach (var path in WebcamFinder.ListDevices(_deviceFolder))
            {
                if (!_query.TryQuery(path, out var cap) || cap.IsLoopback || !cap.CapturesVideo) continue;
                cameras.Add(new CameraEntry(cap.Card, cap.BusInfo, path));
            }
            return cameras;
        }

        /// <summary>The node the webcam <paramref name="choice"/> names is at now; null when none matches (see <see cref="CameraChoice.FindIn"/>).</summary>
        public string? NodeFor(CameraChoice choice) => choice?.FindIn(Webcams())?.DevicePath;

        public VirtualCameraDevice? FindVirtualCamera()
        {
            foreach (var path in WebcamFinder.ListDevices(_deviceFolder))
                if (_query.TryQuery(path, out var cap) && cap.IsLoopback)
                    return new VirtualCameraDevice(path, cap.Card.Length > 0 ? cap.Card : cap.Driver);
            return null;
        }
    }
}
