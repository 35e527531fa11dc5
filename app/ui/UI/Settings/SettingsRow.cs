using Platform.Scene;
using Platform.UI;

namespace UI.Settings
{
    /// <summary>A line of the settings screen: its name, the value in use, and the button that changes it.</summary>
    public sealed class SettingsRow : Component
    {
        public UiButton button;
        public LocalizedText value;

        /// <summary>Shows the value as the translation of <paramref name="key"/> filled with <paramref name="arguments"/>.</summary>
        public void Show(string key, params object[] arguments) => ShowIn(null, key, arguments);

        /// <summary>As <see cref="Show"/>, in the font of <paramref name="fontLanguage"/> (null: the current language's).</summary>
        public void ShowIn(string fontLanguage, string key, params object[] arguments)
        {
            value.FontLanguage = fontLanguage;
            value.Show(key, arguments);
        }

        public void ShowPlain(string text) => Show(UiKeys.SETTINGS_VALUE, text);

        public void ShowSwitch(bool on) => Show(on ? UiKeys.SETTINGS_ON : UiKeys.SETTINGS_OFF);

        /// <summary>The value's text as shown.</summary>
        public string ShownText => value.GetComponent<UiText>()?.Text;
    }
}
