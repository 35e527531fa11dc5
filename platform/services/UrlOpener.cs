namespace Platform.Services
{
    /// <summary>The app's way to open a URL. <see cref="Current"/> is the OS opener unless a test or a setting replaces it.</summary>
    public static class UrlOpener
    {
        static IUrlOpener _current;

        public static IUrlOpener Current
        {
            get => _current ??= SystemUrlOpener.ForHost(HostOsInfo.Current);
            set => _current = value;
        }

        /// <summary>Uses the OS opener kind with another program (the "url opener" setting).</summary>
        public static void UseCommand(string command) => Current = new SystemUrlOpener(command);

        public static bool Open(string url) => Current.Open(url);
    }
}
