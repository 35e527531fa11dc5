using System;
using Platform.Hosting;

namespace Kesh
{
    /// <summary>The device facts the journal reports; filled at start-up from the platform's device info.</summary>
    public static class DeviceFacts
    {
        public static string DeviceId = "";
        public static int DeviceType = 3;
        public static string DeviceModel = "Desktop";
        public static string DeviceName = "desktop";
        public static string AppVersion = "0.0.0";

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
