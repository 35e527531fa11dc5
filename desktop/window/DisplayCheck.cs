using System;
using System.Runtime.InteropServices;

namespace Desktop.Window
{
    /// <summary>
    /// Checks that an X display can be opened before the window library tries: when it cannot
    /// open one it goes on initialising GL and crashes the process instead of failing.
    /// </summary>
    internal static class DisplayCheck
    {
        [DllImport("libX11.so.6")]
        static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        static extern int XCloseDisplay(IntPtr display);

        /// <summary>Null when a window can be opened, else why not.</summary>
        public static string Problem()
        {
            if (!OperatingSystem.IsLinux()) return null;
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
                return "no X display (DISPLAY is not set); run under xvfb-run or scripts/run.sh";
            try
            {
                var handle = XOpenDisplay(IntPtr.Zero);
                if (handle == IntPtr.Zero) return "cannot open the X display " + display;
                XCloseDisplay(handle);
                return null;
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                return null; // no Xlib to ask; the window library will find out
            }
        }
    }
}
