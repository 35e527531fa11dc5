using System;
using Lib.Hosting;

namespace ZendarIntegration
{
    /// <summary>
    /// What a companion-game user id from a deep link may hold. The id is stored, sent in every
    /// entitlement query and written as a value into the journal's batch text, whose separators
    /// ("#os#" between records, "#is#" between pairs) are not escaped; so an id must be short, free
    /// of control characters and unable to form a separator with the text around it.
    /// </summary>
    public static class ZendarIds
    {
        /// <summary>Far above any game's user id ("fb:" and a number, a UUID), far below a URL's limits.</summary>
        public const int MAX_LENGTH = 256;

        // A value is written after "key=" and followed by "#is#" or "#os#": it can only take part in a
        // separator through a "#" of its own, and "#os"/"#is" is the start of one ("a#os" + "#is#" splits too).
        static readonly string[] SEPARATOR_STARTS = { "#os", "#is" };

        /// <summary>Why <paramref name="id"/> cannot be taken, in words for the log; null when it can.</summary>
        public static string Problem(string id)
        {
            if (string.IsNullOrEmpty(id)) return "it is empty";
            if (id.Length > MAX_LENGTH) return "it is " + id.Length + " characters long (at most " + MAX_LENGTH + ")";
            if (LogText.HoldsControlCharacters(id)) return "it holds a control character";
            foreach (var start in SEPARATOR_STARTS)
                if (id.Contains(start, StringComparison.Ordinal)) return "it holds \"" + start + "\", the start of a journal batch separator";
            return null;
        }
    }
}
