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

        /// <summary>The body of <paramref name="fields"/>, in their order.</summary>
        public static byte[] Bytes(IEnumerable<KeyValuePair<string, string>> fields)
        {
            // Two passes over the UTF-8 bytes: the length first, so that a large form is written into one array.
            var parts = new List<byte[]>();
            var length = 0;
            foreach (var field in fields)
            {
                if (parts.Count > 0) length++;
                var key = Utf8(field.Key);
                var value = Utf8(field.Value);
                parts.Add(key);
                parts.Add(value);
                length += EscapedLength(key) + 1 + EscapedLength(value);
            }
            var body = new byte[length];
            var at = 0;
            for (var i = 0; i < parts.Count; i += 2)
            {
                if (i > 0) body[at++] = (byte)'&';
                at = Escape(parts[i], body, at);
                body[at++] = (byte)'=';
                at = Escape(parts[i + 1], body, at);
            }
            return body;
        }

        /// <summary>The body of <paramref name="fields"/> as text.</summary>
        public static string Encode(IEnumerable<KeyValuePair<string, string>> fields) => Encoding.ASCII.GetString(Bytes(fields));

        public static string Escape(string text)
        {
            var bytes = Utf8(text);
            var escaped = new byte[EscapedLength(bytes)];
            Escape(bytes, escaped, 0);
            return Encoding.ASCII.GetString(escaped);
        }

        static byte[] Utf8(string text) => string.IsNullOrEmpty(text) ? System.Array.Empty<byte>() : Encoding.UTF8.GetBytes(text);

        static int EscapedLength(byte[] bytes)
        {
            var n = 0;
            foreach (var b in bytes) n += IsUnreserved(b) || b == (byte)' ' ? 1 : 3;
            return n;
        }

        static int Escape(byte[] bytes, byte[] into, int at)
        {
            foreach (var b in bytes)
            {
                if (IsUnreserved(b)) into[at++] = b;
                else if (b == (byte)' ') into[at++] = (byte)'+';
                else
                {
                    into[at++] = (byte)'%';
                    into[at++] = (byte)HEX[b >> 4];
                    into[at++] = (byte)HEX[b & 0xF];
                }
            }
            return at;
        }

        static bool IsUnreserved(byte b) =>
            (b >= 'a' && b <= 'z') || (b >= 'A' && b <= 'Z') || (b >= '0' && b <= '9')
            || b == '*' || b == '-' || b == '.' || b == '_';
    }
}
