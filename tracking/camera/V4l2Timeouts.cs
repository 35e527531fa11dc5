using System;
using System.Runtime.InteropServices;

namespace Tracking.Camera
{
    /// <summary>
    /// OpenCV's V4L2 reader waits up to OPENCV_VIDEOIO_V4L_SELECT_TIMEOUT seconds (10 unless set)
    /// for each frame, and reads that variable once, from the native environment, the first time
    /// it waits. Setting it to 2 before any camera is opened makes a camera that stalls fail a read
    /// within about 2 s. A value the user has set is kept.
    /// </summary>
    internal static class V4l2Timeouts
    {
        public const string SELECT_TIMEOUT_VARIABLE = "OPENCV_VIDEOIO_V4L_SELECT_TIMEOUT";
        public const int SELECT_TIMEOUT_SECONDS = 2;

        static readonly object _lock = new object();
        static bool _done;

        public static void EnsureSet()
        {
            lock (_lock)
            {
                if (_done) return;
                _done = true;
                if (!OperatingSystem.IsLinux()) return;
                try
                {
                    // .NET keeps its own copy of the environment; the native one needs setenv.
                    _ = setenv(SELECT_TIMEOUT_VARIABLE, SELECT_TIMEOUT_SECONDS.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
                }
                catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
                {
                    // Without it a stalled camera takes OpenCV's default time to notice.
                }
            }
        }

        [DllImport("libc", EntryPoint = "setenv")]
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "UTF-8 marshalling has no best-fit mapping to guard against.")]
        static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
    }
}
