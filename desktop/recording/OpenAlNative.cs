using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Desktop.Recording
{
    /// <summary>The few OpenAL (OpenAL Soft) capture calls the microphone needs.</summary>
    internal static class OpenAlNative
    {
        public const string LIBRARY = "libopenal.so.1";

        public const int ALC_NO_ERROR = 0;
        public const int ALC_CAPTURE_DEVICE_SPECIFIER = 0x310;
        public const int ALC_CAPTURE_DEFAULT_DEVICE_SPECIFIER = 0x311;
        public const int ALC_CAPTURE_SAMPLES = 0x312;
        public const int AL_FORMAT_MONO16 = 0x1101;
        public const int AL_FORMAT_STEREO16 = 0x1103;

        [DllImport(LIBRARY, EntryPoint = "alcCaptureOpenDevice")]
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "UTF-8 marshalling has no best-fit mapping to guard against.")]
        public static extern IntPtr CaptureOpenDevice([MarshalAs(UnmanagedType.LPUTF8Str)] string deviceName, uint frequency, int format, int bufferSize);

        [DllImport(LIBRARY, EntryPoint = "alcCaptureCloseDevice")]
        [return: MarshalAs(UnmanagedType.U1)]
        public static extern bool CaptureCloseDevice(IntPtr device);

        [DllImport(LIBRARY, EntryPoint = "alcCaptureStart")]
        public static extern void CaptureStart(IntPtr device);

        [DllImport(LIBRARY, EntryPoint = "alcCaptureStop")]
        public static extern void CaptureStop(IntPtr device);

        [DllImport(LIBRARY, EntryPoint = "alcCaptureSamples")]
        public static extern void CaptureSamples(IntPtr device, short[] buffer, int samples);

        [DllImport(LIBRARY, EntryPoint = "alcGetIntegerv")]
        public static extern void GetIntegerv(IntPtr device, int param, int size, out int value);

        [DllImport(LIBRARY, EntryPoint = "alcGetString")]
        public static extern IntPtr GetString(IntPtr device, int param);

        [DllImport(LIBRARY, EntryPoint = "alcGetError")]
        public static extern int GetError(IntPtr device);

        /// <summary>Sample frames waiting in the capture buffer.</summary>
        public static int CapturedSamples(IntPtr device)
        {
            GetIntegerv(device, ALC_CAPTURE_SAMPLES, 1, out var n);
            return n;
        }

        /// <summary>The capture devices, the default one first; empty when there is none.</summary>
        public static List<string> CaptureDevices()
        {
            var names = new List<string>();
            var preferred = Utf8(GetString(IntPtr.Zero, ALC_CAPTURE_DEFAULT_DEVICE_SPECIFIER));
            var list = GetString(IntPtr.Zero, ALC_CAPTURE_DEVICE_SPECIFIER);
            // A list of NUL-terminated names ended by an empty one.
            if (list != IntPtr.Zero)
            {
                var at = list;
                while (true)
                {
                    var name = Marshal.PtrToStringUTF8(at);
                    if (string.IsNullOrEmpty(name)) break;
                    names.Add(name);
                    at += System.Text.Encoding.UTF8.GetByteCount(name) + 1;
                }
            }
            if (!string.IsNullOrEmpty(preferred) && names.Remove(preferred)) names.Insert(0, preferred);
            else if (!string.IsNullOrEmpty(preferred) && names.Count == 0) names.Add(preferred);
            return names;
        }

        static string? Utf8(IntPtr text) => text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
    }
}
