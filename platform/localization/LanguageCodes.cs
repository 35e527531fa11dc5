using Platform.Services;

namespace Platform.Localization
{
    /// <summary>The ten languages the app and the system dialogs are translated into, and which one a system language gets.</summary>
    public static class LanguageCodes
    {
        public const string ENGLISH = "EN";

        public static readonly string[] ALL = { "EN", "DE", "FR", "ES", "IT", "PT", "RU", "JA", "KO", "ZH" };

        /// <summary>The code for a system language; "EN" for every language there is no translation for.</summary>
        public static string Of(SystemLanguage language) => language switch
        {
            SystemLanguage.French => "FR",
            SystemLanguage.German => "DE",
            SystemLanguage.Italian => "IT",
            SystemLanguage.Japanese => "JA",
            SystemLanguage.Korean => "KO",
            SystemLanguage.Portuguese => "PT",
            SystemLanguage.Russian => "RU",
            SystemLanguage.Spanish => "ES",
            SystemLanguage.ChineseSimplified => "ZH",
            SystemLanguage.ChineseTraditional => "ZH",
            _ => ENGLISH,
        };
    }
}
