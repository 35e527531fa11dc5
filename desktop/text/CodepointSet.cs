using System;
using System.Collections.Generic;

namespace Desktop.Text
{
    /// <summary>
    /// The Unicode codepoints a font atlas has to hold. Texts are added as they come; the set
    /// says when it grew, which is when the atlas has to be built again.
    /// </summary>
    internal sealed class CodepointSet
    {
        /// <summary>Printable ASCII, always present so that ordinary text never forces a rebuild.</summary>
        public const int BASE_FIRST = 0x20;
        public const int BASE_LAST = 0x7E;
        public const int REPLACEMENT = 0xFFFD;

        readonly HashSet<int> _codepoints = new HashSet<int>();
        int[]? _sorted;

        public CodepointSet()
        {
            for (var c = BASE_FIRST; c <= BASE_LAST; c++) _codepoints.Add(c);
        }

        public int Count => _codepoints.Count;

        public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

        /// <summary>Adds the codepoints of <paramref name="text"/>; true when at least one was new.</summary>
        public bool AddText(string text)
        {
            if (string.IsNullOrEmpty(text)) return false;
            var grew = false;
            var i = 0;
            while (i < text.Length)
            {
                var cp = Next(text, ref i);
                if (cp < BASE_FIRST) continue;
                if (_codepoints.Add(cp)) grew = true;
            }
            if (grew) _sorted = null;
            return grew;
        }

        /// <summary>The codepoints in ascending order (the array is shared until the set grows).</summary>
        public int[] ToSortedArray()
        {
            if (_sorted != null) return _sorted;
            var a = new int[_codepoints.Count];
            _codepoints.CopyTo(a);
            Array.Sort(a);
            _sorted = a;
            return a;
        }

        /// <summary>The codepoint at <paramref name="index"/>, advancing past it; a lone surrogate reads as U+FFFD.</summary>
        public static int Next(string text, ref int index)
        {
            var c = text[index++];
            if (char.IsHighSurrogate(c))
            {
                if (index < text.Length && char.IsLowSurrogate(text[index]))
                    return char.ConvertToUtf32(c, text[index++]);
                return REPLACEMENT;
            }
            if (char.IsLowSurrogate(c)) return REPLACEMENT;
            return c;
        }
    }
}
