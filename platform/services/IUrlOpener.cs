namespace Platform.Services
{
    /// <summary>Hands a URL to something that shows it (the system browser, a test recorder).</summary>
    public interface IUrlOpener
    {
        /// <summary>True when the URL was handed over; a failure is logged and returns false, never throws.</summary>
        bool Open(string url);
    }
}
