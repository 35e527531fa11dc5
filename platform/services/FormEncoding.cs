using System.Collections.Generic;
using System.Text;

namespace Platform.Services
{
    /// <summary>
    /// application/x-www-form-urlencoded bodies: "key=value" pairs joined by "&amp;", each name and
    /// value as UTF-8 with every byte except ASCII letters, digits and "*-._" percent-escaped
    /// (upper-case hex), and spaces as "+".
    /// </summary>
    public static class FormEncoding
    {
        public const string CONTENT_TYPE = "application/x-www-form-urlencoded";

        const string HEX = "0123456789ABCDEF";

        public static string Encode(IEnumerable<KeyValuePair<string, string>> fields)
        {
            var sb = new StringBuilder();
            foreach (var field in fields)
            {
                if (sb.Length > 0) sb.Append('&');
                Escape(field.Key, sb);
                sb.Append('=');
                Escape(field.Value, sb);
            }
            return sb.ToString();
        }

        public static string Escape(string text)
        {
            var sb = new StringBuilder();
            Escape(text, sb);
            return sb.ToString();
        }

        static void Escape(string text, StringBuilder sb)
        {
            if (string.IsNullOrEmpty(text)) return;
            foreach (var b in Encoding.UTF8.GetBytes(text))
            {
                if (IsUnreserved(b)) sb.Append((char)b);
                else if (b == (byte)' ') sb.Append('+');
                else sb.Append('%').Append(HEX[b >> 4]).Append(HEX[b & 0xF]);
            }
        }

        static bool IsUnreserved(byte b) =>
            (b >= 'a' && b <= 'z') || (b >= 'A' && b <= 'Z') || (b >= '0' && b <= '9')
            || b == '*' || b == '-' || b == '.' || b == '_';
    }
}
