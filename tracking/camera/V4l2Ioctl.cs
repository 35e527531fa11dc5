using System;
using System.Runtime.InteropServices;
using System.Text;

namespace Tracking.Camera
{
    /// <summary>VIDIOC_QUERYCAP on a device node, opened without blocking and closed again at once.</summary>
    public sealed class V4l2Ioctl : IV4l2Query
    {
        public static readonly V4l2Ioctl Instance = new V4l2Ioctl();

        // _IOR('V', 0, struct v4l2_capability), the struct being 104 bytes.
        const uint VIDIOC_QUERYCAP = 0x80685600;
        const int CAPABILITY_SIZE = 104;
        const int O_RDWR = 2;
        const int O_NONBLOCK = 0x800;
        const int O_CLOEXEC = 0x80000;

        public bool TryQuery(string devicePath, out V4l2Capability capability)
        {
            capability = default;
            if (!OperatingSystem.IsLinux()) return false;
            try
            {
                var fd = open(devicePath, O_RDWR | O_NONBLOCK | O_CLOEXEC);
                if (fd < 0) return false;
                try
                {
                    var buffer = new byte[CAPABILITY_SIZE];
                    if (ioctl(fd, VIDIOC_QUERYCAP, buffer) < 0) return false;
                    capability = new V4l2Capability(
                        Text(buffer, 0, 16), Text(buffer, 16, 32), Text(buffer, 48, 32),
                        BitConverter.ToUInt32(buffer, 84), BitConverter.ToUInt32(buffer, 88));
                    return true;
                }
                finally
                {
                    _ = close(fd);
                }
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                return false;
            }
        }

        static string Text(byte[] buffer, int offset, int length)
        {
            var end = Array.IndexOf(buffer, (byte)0, offset, length);
            return Encoding.UTF8.GetString(buffer, offset, (end < 0 ? offset + length : end) - offset).Trim();
        }

        [DllImport("libc", SetLastError = true)]
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "UTF-8 marshalling has no best-fit mapping to guard against.")]
        static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        static extern int ioctl(int fd, uint request, byte[] argument);

        [DllImport("libc")]
        static extern int close(int fd);
    }
}
