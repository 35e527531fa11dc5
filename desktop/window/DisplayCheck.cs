using System;
using System.Runtime.InteropServices;

namespace Desktop.Window
{
    /// <summary>
    /// Checks that an X display can be opened, and that it offers OpenGL through GLX, before the
    /// window library tries: when either is missing it goes on initialising GL with no window and
    /// crashes the process instead of failing.
    /// </summary>
    internal static class DisplayCheck
    {
        const int GLX_DOUBLEBUFFER = 5;
        const int GLX_RENDER_TYPE = 0x8011;
        const int GLX_RGBA_BIT = 0x1;
        const int GLX_DRAWABLE_TYPE = 0x8010;
        const int GLX_WINDOW_BIT = 0x1;

        [DllImport("libX11.so.6")]
        static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        static extern int XCloseDisplay(IntPtr display);

        [DllImport("libX11.so.6")]
        static extern int XDefaultScreen(IntPtr display);

        [DllImport("libX11.so.6")]
        static extern int XFree(IntPtr data);

        [DllImport("libGL.so.1")]
        static extern bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

        [DllImport("libGL.so.1")]
        static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);

        /// <summary>
        /// Null when a window can be opened, else why not. On success the connection stays open until
        /// <see cref="Release"/>, to be called once the window is open: an X server resets when its last
        /// client goes (Xvfb as xvfb-run starts it does), and a window library connecting during that
        /// reset finds no display.
        /// </summary>
        public static string? Problem()
        {
            if (!OperatingSystem.IsLinux()) return null;
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
                return "no X display (DISPLAY is not set); run under xvfb-run or scripts/run.sh";
            IntPtr handle;
            try
            {
                handle = XOpenDisplay(IntPtr.Zero);
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                return null; // no Xlib to ask; the window library will find out
            }
            if (handle == IntPtr.Zero) return "cannot open the X display " + display;
            var problem = OpenGlProblem(handle, display);
            if (problem != null) _ = XCloseDisplay(handle);
            else
            {
                Release();
                _held = handle;
            }
            return problem;
        }

        static IntPtr _held;

        /// <summary>Closes the connection <see cref="Problem"/> kept open.</summary>
        public static void Release()
        {
            if (_held == IntPtr.Zero) return;
            _ = XCloseDisplay(_held);
            _held = IntPtr.Zero;
        }

        static string? OpenGlProblem(IntPtr handle, string display)
        {
            try
            {
                if (!glXQueryExtension(handle, out _, out _))
                    return "the X display " + display + " offers no OpenGL (its GLX extension is missing), so no window can be opened";
                var attributes = new[] { GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_DOUBLEBUFFER, 1, 0 };
                var configs = glXChooseFBConfig(handle, XDefaultScreen(handle), attributes, out var count);
                if (configs != IntPtr.Zero) _ = XFree(configs);
                return count > 0 ? null : "the X display " + display + " offers no OpenGL picture format for a window";
            }
            catch (DllNotFoundException)
            {
                return "OpenGL (libGL.so.1) is not installed; scripts/setup.sh installs it";
            }
            catch (EntryPointNotFoundException)
            {
                return null;
            }
        }
    }
}
