using System;
using System.Collections.Generic;
using System.Text;

namespace Platform.Sdk
{
    /// <summary>
    /// Reads mofeo:// links: mofeo://path?key=value&amp;… . Keys and values are percent-decoded
    /// (UTF-8; "+" is a space); keys starting with "$" go to the control parameters, the others to
    /// the metadata. A repeated key keeps its first position and takes the last value. A key
    /// without "=" has the empty value; an empty key is skipped. A raw "#" ends the link (the
    /// fragment is ignored); an encoded one (%23) is part of the value.
    /// </summary>
    public static class DeepLinkParser
    {
        public const string SCHEME = "mofeo";
        public const string CONTROL_PREFIX = "$";

        static readonly UTF8Encoding STRICT_UTF8 = new UTF8Encoding(false, true);

        /// <summary>False with an error text when <paramref name="url"/> is not a readable mofeo link.</summary>
        public static bool TryParse(string url, out DeepLink link, out LinkProperties properties, out string error)
        {
            link = DeepLink.Empty;
            properties = LinkProperties.Empty;
            error = Parse(url, out var path, out var metadata, out var control);
            if (error != null) return false;
            link = new DeepLink(url, path, metadata);
            properties = new LinkProperties(control);
            return true;
        }

        static string Parse(string url, out string path,
            out OrderedDictionary<string, string> metadata, out OrderedDictionary<string, string> control)
        {
            path = "";
            metadata = new OrderedDictionary<string, string>();
            control = new OrderedDictionary<string, string>();

            var text = url?.Trim();
            if (string.IsNullOrEmpty(text)) return "empty link";

            var colon = text.IndexOf(':');
            if (colon <= 0 || !IsScheme(text, colon)) return "not a link (no scheme)";
            var scheme = text.Substring(0, colon);
            if (!scheme.Equals(SCHEME, StringComparison.OrdinalIgnoreCase))
                return "unsupported scheme \"" + scheme + "\" (expected " + SCHEME + ")";

            var rest = text.Substring(colon + 1);
            if (rest.StartsWith("//", StringComparison.Ordinal)) rest = rest.Substring(2);
            var hash = rest.IndexOf('#');
            if (hash >= 0) rest = rest.Substring(0, hash);

            var question = rest.IndexOf('?');
            var query = question >= 0 ? rest.Substring(question + 1) : "";
            if (question >= 0) rest = rest.Substring(0, question);
            if (!TryDecode(rest.TrimEnd('/'), false, out path)) return "bad percent-encoding in the link path";

            foreach (var pair in query.Split('&'))
            {
                if (pair.Length == 0) continue;
                var equals = pair.IndexOf('=');
                var rawKey = equals >= 0 ? pair.Substring(0, equals) : pair;
                var rawValue = equals >= 0 ? pair.Substring(equals + 1) : "";
                if (!TryDecode(rawKey, true, out var key) || !TryDecode(rawValue, true, out var value))
                    return "bad percent-encoding in the link query";
                if (key.Length == 0) continue;
                var target = key.StartsWith(CONTROL_PREFIX, StringComparison.Ordinal) ? control : metadata;
                target[key] = value;
            }
            return null;
        }

        static bool IsScheme(string text, int length)
        {
            if (!IsAsciiLetter(text[0])) return false;
            for (var i = 1; i < length; i++)
            {
                var c = text[i];
                if (!IsAsciiLetter(c) && !char.IsAsciiDigit(c) && c != '+' && c != '-' && c != '.') return false;
            }
            return true;
        }

        static bool IsAsciiLetter(char c) => (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z');

        // Percent escapes become bytes decoded as UTF-8 together with the literal characters around them,
        // so a character split over several escapes (%C3%A9) comes out whole. A malformed escape or
        // bytes that are not UTF-8 fail the whole link rather than guessing.
        static bool TryDecode(string raw, bool plusIsSpace, out string decoded)
        {
            decoded = raw;
            if (raw.IndexOf('%') < 0 && (!plusIsSpace || raw.IndexOf('+') < 0)) return true;

            var bytes = new List<byte>(raw.Length);
            var one = new byte[4];
            for (var i = 0; i < raw.Length; i++)
            {
                var c = raw[i];
                if (c == '%')
                {
                    if (i + 2 >= raw.Length || !IsHex(raw[i + 1]) || !IsHex(raw[i + 2])) return false;
                    bytes.Add((byte)(HexValue(raw[i + 1]) * 16 + HexValue(raw[i + 2])));
                    i += 2;
                }
                else if (c == '+' && plusIsSpace)
                {
                    bytes.Add((byte)' ');
                }
                else
                {
                    var count = char.IsHighSurrogate(c) && i + 1 < raw.Length
                        ? Encoding.UTF8.GetBytes(raw, i++, 2, one, 0)
                        : Encoding.UTF8.GetBytes(raw, i, 1, one, 0);
                    for (var b = 0; b < count; b++) bytes.Add(one[b]);
                }
            }
            try
            {
                decoded = STRICT_UTF8.GetString(bytes.ToArray());
                return true;
            }
            catch (DecoderFallbackException)
            {
                return false;
            }
        }

        static bool IsHex(char c) => char.IsAsciiHexDigit(c);

        static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
    }
}
