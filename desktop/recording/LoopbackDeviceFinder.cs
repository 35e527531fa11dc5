using System;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Recording
{
    /// <summary>The first /dev/video* node whose driver (VIDIOC_QUERYCAP) is v4l2loopback: a virtual camera other programs read.</summary>
    internal static unsafe class LoopbackDeviceFinder
    {
        public const string DRIVER = "v4l2loopback";

        const ulong VIDIOC_QUERYCAP = 0x80685600;   // _IOR('V', 0, struct v4l2_capability), 104 bytes
        const int CAPABILITY_BYTES = 104;
        const int DRIVER_BYTES = 16;
        const int O_RDONLY = 0;
        const int O_NONBLOCK = 0x800;

        [DllImport("libc", SetLastError = true)]
        static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        static extern int ioctl(int fd, ulong request, byte* argument);

        [DllImport("libc")]
        static extern int close(int fd);

        /// <summary>The device's path, or null when there is none (no module loaded, or not Linux).</summary>
        public static string Find(string folder = "/dev")
        {
            if (!OperatingSystem.IsLinux() || !Directory.Exists(folder)) return null;
            var nodes = Directory.GetFiles(folder, "video*")
                .Select(p => (Path: p, Number: int.TryParse(Path.GetFileName(p).Substring(5), out var n) ? n : int.MaxValue))
                .OrderBy(d => d.Number).Select(d => d.Path);
            return nodes.FirstOrDefault(p => Driver(p) == DRIVER);
        }

        /// <summary>The driver name the device reports; null when it cannot be asked.</summary>
        static string Driver(string path)
        {
            var fd = open(path, O_RDONLY | O_NONBLOCK);
            if (fd < 0) return null;
            try
            {
                var capability = stackalloc byte[CAPABILITY_BYTES];
                if (ioctl(fd, VIDIOC_QUERYCAP, capability) < 0) return null;
                var name = new ReadOnlySpan<byte>(capability, DRIVER_BYTES);
                var end = name.IndexOf((byte)0);
                return Encoding.ASCII.GetString(end < 0 ? name : name.Slice(0, end));
            }
            finally
            {
                close(fd);
            }
        }
    }
}
