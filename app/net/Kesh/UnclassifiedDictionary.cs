/*
 * Collects the fields of a record through chained Add calls that store numbers as
 * culture-independent text, and joins lists into comma-separated text.
 */
using System.Collections.Generic;
using System.Globalization;

namespace Kesh
{
    /// <summary>A journal record: string keys and values in insertion order.</summary>
    public sealed class UnclassifiedDictionary
    {
        readonly Dictionary<string, string> _dictionary = new Dictionary<string, string>();

        public Dictionary<string, string> Dictionary => _dictionary;

        public UnclassifiedDictionary Add(string key, string value)
        {
            // The indexer replaces the value of a key added twice, where Dictionary.Add would
            // throw.
            _dictionary[key] = value;
            return this;
        }

        public UnclassifiedDictionary Add(string key, int value) => Add(key, value.ToString(CultureInfo.InvariantCulture));

        /// <summary>
        /// 1.5 is stored as "1.5" even where the system writes a decimal comma.
        /// </summary>
        public UnclassifiedDictionary Add(string key, float value) => Add(key, value.ToString(CultureInfo.InvariantCulture));
    }

    public static class ArrayListUtils
    {
        public static string toString<T>(IEnumerable<T> list) => list == null ? "empty" : string.Join(",", list);
    }
}
