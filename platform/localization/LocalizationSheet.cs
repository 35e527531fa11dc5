using System;
using System.Collections.Generic;

namespace Platform.Localization
{
    /// <summary>
    /// One sheet of translations, read from CSV whose header row is "key" followed by one language
    /// code per column ("key,en,ru"). Language codes compare without regard to case. Empty cells
    /// mean "not translated"; a key listed twice keeps its last row.
    /// </summary>
    public sealed class LocalizationSheet
    {
        readonly Dictionary<string, string[]> _rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        readonly List<string> _languages = new List<string>();

        LocalizationSheet(string name)
        {
            Name = name;
        }

        public string Name { get; }

        /// <summary>The language codes of the columns, in order.</summary>
        public IReadOnlyList<string> Languages => _languages;

        public IEnumerable<string> Keys => _rows.Keys;

        public static LocalizationSheet Parse(string csv, string name = "sheet")
        {
            var rows = CsvReader.Parse(csv);
            if (rows.Count == 0) throw new FormatException(name + ": the sheet is empty.");
            var header = rows[0];
            if (header.Length < 2 || !string.Equals(header[0].Trim(), "key", StringComparison.OrdinalIgnoreCase))
                throw new FormatException(name + ": the header must be \"key\" followed by language codes.");
            var sheet = new LocalizationSheet(name);
            for (var c = 1; c < header.Length; c++)
            {
                var code = header[c].Trim();
                if (code.Length == 0) throw new FormatException(name + ": column " + (c + 1) + " has no language code.");
                sheet._languages.Add(code);
            }
            for (var r = 1; r < rows.Count; r++)
            {
                var row = rows[r];
                var key = row[0];
                if (key.Length == 0) continue;
                var values = new string[sheet._languages.Count];
                for (var c = 0; c < values.Length; c++) values[c] = c + 1 < row.Length ? row[c + 1] : "";
                sheet._rows[key] = values;
            }
            return sheet;
        }

        public bool HasKey(string key) => key != null && _rows.ContainsKey(key);

        /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>; null when the key or the language is missing or the cell is empty.</summary>
        public string Get(string key, string language)
        {
            if (key == null || !_rows.TryGetValue(key, out var values)) return null;
            var column = IndexOf(language);
            if (column < 0) return null;
            var text = values[column];
            return text.Length == 0 ? null : text;
        }

        int IndexOf(string language)
        {
            if (language == null) return -1;
            for (var i = 0; i < _languages.Count; i++)
                if (string.Equals(_languages[i], language, StringComparison.OrdinalIgnoreCase)) return i;
            return -1;
        }
    }
}
