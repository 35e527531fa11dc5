using Platform.Services;

namespace UI
{
    /// <summary>Opens a link for the user; when nothing can open it, a notice says so and what to set.</summary>
    public static class LinkOpening
    {
        /// <summary>
        /// Opens <paramref name="url"/> now; false (with the notice shown) when it could not be opened.
        /// The screen that asks closes as it does (the unlock screen), so the notice goes on to the next one.
        /// </summary>
        public static bool Open(IUrlOpener opener, string url)
        {
            var opened = opener.Open(url);
            if (!opened) Notice.ShowForNext(UiKeys.LINK_OPEN_FAILED);
            return opened;
        }

        /// <summary>Opens <paramref name="url"/> on a pool thread, since the system opener can take a moment; a failure shows the notice on the main thread.</summary>
        public static void OpenInBackground(IUrlOpener opener, string url) =>
            MainThread.RunInBackground(() => opener.Open(url), opened =>
            {
                if (!opened) Notice.Show(UiKeys.LINK_OPEN_FAILED);
            });
    }
}
