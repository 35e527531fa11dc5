using System;

namespace Platform.Services
{
    /// <summary>The desktop operating systems whose folder conventions the services follow.</summary>
    public enum HostOs
    {
        Linux,
        MacOS,
        Windows,
    }

    internal static class HostOsInfo
    {
        public static HostOs Current =>
            OperatingSystem.IsWindows() ? HostOs.Windows
            : OperatingSystem.IsMacOS() ? HostOs.MacOS
            : HostOs.Linux;

        public static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        public static string Env(string name) => Environment.GetEnvironmentVariable(name);
    }
}
