using System;
using System.Collections.Generic;
using System.IO;
using Platform.Hosting;
using Platform.Services;

namespace Platform.Localization
{
    /// <summary>
    /// The app's translations: the sheets of the "Localization" folder, the current language and the
    /// lookup of a key. When the current language has no text for a key, the first language column
    /// of the sheet that holds the key stands in; a key no sheet holds translates to itself. Both are
    /// logged as a warning once per key (and language). Main thread only.
    /// </summary>
    public sealed class LocalizationManager
    {
        public const string FOLDER = "Localization";
        public const string DEFAULT_LANGUAGE = "EN";

        static LocalizationManager _current;

        readonly List<LocalizationSheet> _sheets = new List<LocalizationSheet>();
        readonly HashSet<string> _warned = new HashSet<string>(StringComparer.Ordinal);
        readonly EngineLog _log;
        string _language;

        /// <param name="baseFolder">the folder holding the sheets; AppContext.BaseDirectory/Localization when null</param>
        /// <param name="log">where warnings go; the running engine's log when null</param>
        public LocalizationManager(string baseFolder = null, EngineLog log = null)
        {
            BaseFolder = baseFolder ?? Path.Combine(AppContext.BaseDirectory, FOLDER);
            _log = log;
        }

        public static LocalizationManager Current
        {
            get => _current ??= new LocalizationManager();
            set => _current = value;
        }

        public string BaseFolder { get; set; }

        public IReadOnlyList<LocalizationSheet> Sheets => _sheets;

        /// <summary>Raised after the current language changed to a different code.</summary>
        public event Action LanguageChanged;

        /// <summary>
        /// The current language code, upper case ("EN", "RU"). Until set it is the system language of
        /// <see cref="DeviceInfo.Current"/>.
        /// </summary>
        public string CurrentLanguage
        {
            get => _language ??= Normalize(DeviceInfo.Current.SystemLanguageCode) ?? DEFAULT_LANGUAGE;
            set
            {
                var code = Normalize(value) ?? throw new ArgumentException("A language code must not be empty.", nameof(value));
                if (code == CurrentLanguage) return;
                _language = code;
                LanguageChanged?.Invoke();
            }
        }

        /// <summary>Reads every *.csv in <see cref="BaseFolder"/>, in name order, replacing the sheets read before. A missing folder is a warning.</summary>
        public void ReadSheets()
        {
            _sheets.Clear();
            _warned.Clear();
            if (!Directory.Exists(BaseFolder))
            {
                Warn("Localization: no sheet folder at \"" + BaseFolder + "\"");
                return;
            }
            var files = new List<string>(Directory.GetFiles(BaseFolder, "*.csv"));
            files.Sort(StringComparer.Ordinal);
            foreach (var file in files) _sheets.Add(LocalizationSheet.Parse(File.ReadAllText(file), Path.GetFileName(file)));
        }

        /// <summary>Adds a sheet; keys in it override the same keys of sheets added earlier.</summary>
        public void AddSheet(LocalizationSheet sheet) => _sheets.Add(sheet ?? throw new ArgumentNullException(nameof(sheet)));

        public string Translate(string key)
        {
            if (string.IsNullOrEmpty(key)) return key ?? "";
            var language = CurrentLanguage;
            for (var i = _sheets.Count - 1; i >= 0; i--)
            {
                var sheet = _sheets[i];
                if (!sheet.HasKey(key)) continue;
                var text = sheet.Get(key, language);
                if (text != null) return text;
                WarnOnce(key + "\n" + language, "Localization: \"" + key + "\" has no " + language + " text");
                return (sheet.Languages.Count > 0 ? sheet.Get(key, sheet.Languages[0]) : null) ?? key;
            }
            WarnOnce(key, "Localization: missing key \"" + key + "\"");
            return key;
        }

        static string Normalize(string code)
        {
            if (string.IsNullOrWhiteSpace(code)) return null;
            return code.Trim().ToUpperInvariant();
        }

        void WarnOnce(string id, string text)
        {
            if (_warned.Add(id)) Warn(text);
        }

        void Warn(string text)
        {
            var log = _log ?? Engine.Current?.Log;
            if (log != null) log.Warning(text);
            else Console.Error.WriteLine("Warning: " + text);
        }
    }
}
