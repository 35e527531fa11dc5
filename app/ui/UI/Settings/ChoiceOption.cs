namespace UI.Settings
{
    /// <summary>
    /// One line of a <see cref="ChoiceList"/>: its text (a sheet key with what fills its places),
    /// whether it is the one in use, and the language whose font it needs (null: the current one's).
    /// </summary>
    public sealed record ChoiceOption(string Key, object[] Arguments = null, bool Selected = false, string FontLanguage = null)
    {
        /// <summary>A text that is shown as it is (a device name, a language's own name).</summary>
        public static ChoiceOption Plain(string text, bool selected = false, string fontLanguage = null) =>
            new ChoiceOption(UiKeys.SETTINGS_VALUE, new object[] { text }, selected, fontLanguage);
    }
}
