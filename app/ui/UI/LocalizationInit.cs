using System;
using System.IO;
using App.Boot;
using Platform.Localization;
using Platform.Scene;
using Platform.Services;

namespace UI
{
    /// <summary>
    /// Reads the translation sheets when it wakes and picks the language from the device's system
    /// language (or the one the "language" setting names), before the text components start.
    /// </summary>
    public sealed class LocalizationInit : Component
    {
        /// <summary>Where the sheets are read from: the "Localization" folder next to the program.</summary>
        public string SheetFolder = Path.Combine(AppContext.BaseDirectory, LocalizationManager.FOLDER);

        protected override void Awake()
        {
            var manager = LocalizationManager.Current;
            manager.BaseFolder = SheetFolder;
            manager.ReadSheets();
            var setting = AppServices.Of(this)?.Settings.Language;
            manager.CurrentLanguage = setting == null ? LanguageCodeOf(DeviceInfo.Current.SystemLanguage) : LanguageSetting.CodeFor(setting);
        }

        /// <summary>Switches every live text to <paramref name="localization"/> (a language code such as "RU").</summary>
        public void SetLocalization(string localization) => LocalizationManager.Current.CurrentLanguage = localization;

        /// <summary>The sheet language for a system language; "EN" for every language the app is not translated into.</summary>
        public static string LanguageCodeOf(SystemLanguage language) => LanguageCodes.Of(language);
    }
}
