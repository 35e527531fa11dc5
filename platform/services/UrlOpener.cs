namespace Platform.Services
{
    /// <summary>The host's way to open a URL.</summary>
    public static class UrlOpener
    {
        /// <summary>The opener of the system the app runs on (xdg-open on Linux, open on macOS, …).</summary>
        public static IUrlOpener ForThisHost() => SystemUrlOpener.ForHost(HostOsInfo.Current);
    }
}
