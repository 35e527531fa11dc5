using System;
using Platform.Localization;
using Platform.Services;

namespace UI
{
    /// <summary>The "language" setting: "system" (the device's system language) or one of the ten language codes.</summary>
    public static class LanguageSetting
    {
        public const string SYSTEM = "system";

        /// <summary>Each language's name in itself, in the order of <see cref="LanguageCodes.ALL"/>.</summary>
        public static readonly string[] OWN_NAMES = { "English", "Deutsch", "Français", "Español", "Italiano", "Português", "Русский", "日本語", "한국어", "中文" };

        /// <summary>The language code the setting means; the system's language for "system" and for anything unknown.</summary>
        public static string CodeFor(string setting)
        {
            var code = (setting ?? "").Trim().ToUpperInvariant();
            return Array.IndexOf(LanguageCodes.ALL, code) >= 0 ? code : LanguageCodes.Of(DeviceInfo.Current.SystemLanguage);
        }

        /// <summary>True for "system" (or nothing, or a value that is no language code).</summary>
        public static bool FollowsSystem(string setting) =>
            Array.IndexOf(LanguageCodes.ALL, (setting ?? "").Trim().ToUpperInvariant()) < 0;

        /// <summary>
        /// The font language for a text that holds <paramref name="code"/>'s own name inside the current
        /// language's words: the East Asian fonts also cover the other scripts, the others do not cover theirs.
        /// </summary>
        public static string FontForOwnName(string code) => code == "JA" || code == "KO" || code == "ZH" ? code : null;

        public static string OwnName(string code)
        {
            var i = Array.IndexOf(LanguageCodes.ALL, code);
            return i < 0 ? code : OWN_NAMES[i];
        }
    }
}
