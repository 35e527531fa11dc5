namespace Platform.Permissions
{
    /// <summary>What the system answers for one runtime permission. The values are the ones device plugins report.</summary>
    public enum PermissionState
    {
        /// <summary>Denied, and the system will not ask the user again; only the settings page can change it.</summary>
        Denied = 0,
        Granted = 1,
        /// <summary>Not granted (never asked, or denied once): a request shows the question.</summary>
        ShouldAsk = 2,
    }
}
