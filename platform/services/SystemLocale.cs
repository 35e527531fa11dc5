using System;
using System.Collections.Generic;
using System.Globalization;

namespace Platform.Services
{
    /// <summary>Reads the user's language from the OS locale settings.</summary>
    public static class SystemLocale
    {
        /// <summary>Checked in this order, as gettext does; LANGUAGE may hold a colon-separated list.</summary>
        public static readonly string[] VARIABLES = { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" };

        static readonly Dictionary<string, SystemLanguage> _byCode = new Dictionary<string, SystemLanguage>(StringComparer.OrdinalIgnoreCase)
        {
            ["ar"] = SystemLanguage.Arabic, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
            ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["fi"] = SystemLanguage.Finnish,
            ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek,
            ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew, ["hi"] = SystemLanguage.Hindi,
            ["hu"] = SystemLanguage.Hungarian, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
            ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["nb"] = SystemLanguage.Norwegian,
            ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish,
            ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian,
            ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai,
            ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
        };

        static readonly HashSet<string> _traditionalRegions = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "TW", "HK", "MO" };
        static readonly HashSet<string> _simplifiedRegions = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "CN", "SG", "MY" };

        /// <summary>
        /// The locale name in effect: the first usable value of <see cref="VARIABLES"/> ("C" and
        /// "POSIX" say nothing about a language), else the .NET UI culture name.
        /// </summary>
        public static string LocaleName(Func<string, string> env)
        {
            foreach (var name in VARIABLES)
            {
                var value = env(name);
                if (string.IsNullOrWhiteSpace(value)) continue;
                foreach (var part in value.Split(':'))
                {
                    var locale = part.Trim();
                    if (locale.Length == 0 || IsNeutral(locale)) continue;
                    return locale;
                }
            }
            return CultureInfo.CurrentUICulture.Name;
        }

        /// <summary>The language of a locale name such as "pt_BR.UTF-8", "zh-Hant-TW", "sr@latin" or "de".</summary>
        public static SystemLanguage Parse(string locale)
        {
            var code = LanguageCode(locale);
            if (code == null) return SystemLanguage.Unknown;
            if (string.Equals(code, "zh", StringComparison.OrdinalIgnoreCase)) return Chinese(locale);
            return _byCode.TryGetValue(code, out var language) ? language : SystemLanguage.Unknown;
        }

        /// <summary>The lower-case language part of a locale name ("pt" for "pt_BR.UTF-8"), or null.</summary>
        public static string LanguageCode(string locale)
        {
            var parts = Split(locale);
            if (parts.Count == 0) return null;
            var code = parts[0].ToLowerInvariant();
            foreach (var c in code)
                if (c < 'a' || c > 'z') return null;
            return code.Length >= 2 && code.Length <= 3 ? code : null;
        }

        static SystemLanguage Chinese(string locale)
        {
            var parts = Split(locale);
            for (var i = 1; i < parts.Count; i++)
            {
                var p = parts[i];
                if (p.Equals("Hant", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseTraditional;
                if (p.Equals("Hans", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
            }
            for (var i = 1; i < parts.Count; i++)
            {
                if (_traditionalRegions.Contains(parts[i])) return SystemLanguage.ChineseTraditional;
                if (_simplifiedRegions.Contains(parts[i])) return SystemLanguage.ChineseSimplified;
            }
            return SystemLanguage.Chinese;
        }

        // "zh_TW.UTF-8@euro" -> ["zh", "TW"]; "zh-Hant-HK" -> ["zh", "Hant", "HK"].
        // Where a locale name's codeset (".UTF-8") or modifier ("@euro") begins.
        static readonly System.Buffers.SearchValues<char> CODESET_OR_MODIFIER = System.Buffers.SearchValues.Create(".@");

        static List<string> Split(string locale)
        {
            var parts = new List<string>();
            if (string.IsNullOrWhiteSpace(locale)) return parts;
            var s = locale.Trim();
            var cut = s.AsSpan().IndexOfAny(CODESET_OR_MODIFIER);
            if (cut >= 0) s = s.Substring(0, cut);
            foreach (var p in s.Split('_', '-'))
                if (p.Length > 0) parts.Add(p);
            return parts;
        }

        static bool IsNeutral(string locale)
        {
            var s = locale;
            var cut = s.AsSpan().IndexOfAny(CODESET_OR_MODIFIER);
            if (cut >= 0) s = s.Substring(0, cut);
            return s.Length == 0 || s == "C" || s == "POSIX";
        }
    }
}
