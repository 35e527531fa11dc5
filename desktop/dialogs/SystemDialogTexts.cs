namespace Desktop.Dialogs
{
    /// <summary>The words the window adds around the permission model's own texts.</summary>
    internal static class SystemDialogTexts
    {
        public const string ALLOW = "Allow";
        public const string DENY = "Deny";
        public const string DENY_FOR_GOOD = "Deny & don't ask again";
        public const string SETTINGS_TITLE = "App permissions";
        public const string ALLOWED = "Allowed";
        public const string NOT_ALLOWED = "Not allowed";
        public const string CLOSE = "Close";

        /// <summary>The question's place in its request, e.g. "2 of 3".</summary>
        public static string Position(int number, int count) => number + " of " + count;
    }
}
