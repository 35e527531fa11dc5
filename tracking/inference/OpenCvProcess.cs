using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tracking.Inference
{
    /// <summary>
    /// OpenCV settings that hold for the whole process and are read once, when OpenCV's native library starts: they are
    /// put in the native environment as this assembly is loaded, before any of its code can call OpenCV. A value the user
    /// has set is kept.
    /// <para>
    /// OPENCV_IPP=disabled: with Intel's IPP, every bilinear resize layer of the dnn module sets up a fresh IPP resize for
    /// each channel plane on each run, about 26 µs a plane; the face detector's three up-sampling layers (208 planes)
    /// took 5.5 of its 11 ms. OpenCV's own resize does the same work in a few microseconds, with the same results to a
    /// float's rounding, and nothing else the tracker calls is slower without IPP (colour conversion, flips, resizes).
    /// </para>
    /// </summary>
    public static class OpenCvProcess
    {
        public const string IPP_VARIABLE = "OPENCV_IPP";
        public const string IPP_OFF = "disabled";

#pragma warning disable CA2255 // The native library reads the variable once, when it starts: only a module initializer runs before any OpenCV call of this assembly.
        [ModuleInitializer]
#pragma warning restore CA2255
        internal static void BeforeOpenCv()
        {
            if (!OperatingSystem.IsLinux()) return;
            try
            {
                // .NET keeps its own copy of the environment; the native one needs setenv. 0: a value already set stays.
                _ = setenv(IPP_VARIABLE, IPP_OFF, 0);
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                // Detection is then slower, not wrong.
            }
        }

        /// <summary>The variable as OpenCV sees it (the native environment); null when it is not set or cannot be read.</summary>
        public static string? NativeValue(string name)
        {
            if (!OperatingSystem.IsLinux()) return null;
            try
            {
                return Marshal.PtrToStringAnsi(getenv(name));
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                return null;
            }
        }

        [DllImport("libc", EntryPoint = "setenv")]
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "UTF-8 marshalling has no best-fit mapping to guard against.")]
        static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

        [DllImport("libc", EntryPoint = "getenv")]
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "UTF-8 marshalling has no best-fit mapping to guard against.")]
        static extern IntPtr getenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    }
}
