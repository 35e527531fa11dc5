using System.Globalization;
using System.Text;

namespace Lib.Hosting
{
    /// <summary>
    /// Makes a value from outside the program (a link, a file, a server's answer, a setting) safe to
    /// put in a log line: control characters and line separators are written as escapes, so the value
    /// stays on its line and cannot forge further lines or drive a terminal.
    /// </summary>
    public static class LogText
    {
        /// <summary>The most characters a value takes in a log line; a longer one is cut there, with its full length noted.</summary>
        public const int MAX_CHARS = 4096;

        /// <summary>
        /// The value with "\n", "\r", "\t" written as such and any other control character or line or
        /// paragraph separator as "\uXXXX"; null gives "". Everything else is kept as it is, up to
        /// <see cref="MAX_CHARS"/> characters of the escaped text: a longer value (a file of megabytes)
        /// ends with "… (N characters in all)".
        /// </summary>
        public static string Escape(string? value)
        {
            if (string.IsNullOrEmpty(value)) return "";
            var first = FirstToEscape(value);
            if (first < 0 && value.Length <= MAX_CHARS) return value;
            if (first < 0) first = value.Length;
            var sb = new StringBuilder(System.Math.Min(value.Length, MAX_CHARS) + 48);
            sb.Append(value, 0, System.Math.Min(first, MAX_CHARS));
            for (var i = sb.Length; i < value.Length; i++)
            {
                if (sb.Length >= MAX_CHARS)
                {
                    // Not between the halves of a character written as two.
                    if (char.IsLowSurrogate(value[i]) && sb.Length > 0 && char.IsHighSurrogate(sb[sb.Length - 1])) sb.Length--;
                    return sb.Append("… (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters in all)").ToString();
                }
                var c = value[i];
                if (!NeedsEscape(c))
                {
                    sb.Append(c);
                    continue;
                }
                switch (c)
                {
                    case '\n': sb.Append("\\n"); break;
                    case '\r': sb.Append("\\r"); break;
                    case '\t': sb.Append("\\t"); break;
                    default: sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                }
            }
            return sb.ToString();
        }

        /// <summary>True when <paramref name="value"/> holds a character that <see cref="Escape"/> rewrites.</summary>
        public static bool HoldsControlCharacters(string? value) => !string.IsNullOrEmpty(value) && FirstToEscape(value) >= 0;

        static int FirstToEscape(string value)
        {
            for (var i = 0; i < value.Length; i++)
                if (NeedsEscape(value[i])) return i;
            return -1;
        }

        static bool NeedsEscape(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';
    }
}
