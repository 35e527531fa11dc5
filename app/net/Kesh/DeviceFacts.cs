using System;
using Platform.Hosting;
using Platform.Services;

namespace Kesh
{
    /// <summary>The device facts the journal reports, read once per run from the platform's device info.</summary>
    public sealed class DeviceFacts
    {
        public string DeviceId = "";
        public int DeviceType = 3;
        public string DeviceModel = "Desktop";
        public string DeviceName = "desktop";
        public string AppVersion = "0.0.0";

        public static DeviceFacts From(DeviceInfo info) => new DeviceFacts
        {
            DeviceId = info.UniqueIdentifier,
            DeviceType = (int)info.DeviceType,
            DeviceModel = info.DeviceModel,
            DeviceName = info.DeviceName,
            AppVersion = info.AppVersion,
        };

        /// <summary>Screen diagonal in inches: sqrt(w² + h²) over the dpi, the sum in integers.</summary>
        public static float Diagonal()
        {
            long w = Screen.Width;
            long h = Screen.Height;
            var dpi = Screen.Dpi <= 0 ? Screen.DEFAULT_DPI : Screen.Dpi;
            return (float)(Math.Sqrt(w * w + h * h) / dpi);
        }
    }
}
