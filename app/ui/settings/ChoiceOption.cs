namespace UI.Settings
{
    /// <summary>One line of a <see cref="ChoiceList"/>: its text (a sheet key with what fills its places) and whether it is the one in use.</summary>
    public sealed record ChoiceOption(string Key, object[] Arguments = null, bool Selected = false)
    {
        /// <summary>A text that is shown as it is (a device name, a language's own name).</summary>
        public static ChoiceOption Plain(string text, bool selected = false) => new ChoiceOption(UiKeys.SETTINGS_VALUE, new object[] { text }, selected);
    }
}
