using System.Collections.Generic;
using System.Text;
using Platform.Render;

namespace Platform.UI
{
    /// <summary>
    /// Splits rich text into runs. Known tags: &lt;style="Name"&gt;…&lt;/style&gt; (a style of the
    /// sheet; an unknown name leaves the text plain), &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; and
    /// &lt;br&gt;. Any other well-formed tag is dropped; a '&lt;' that does not start a well-formed
    /// tag is kept as text. Closing tags without an opening one are dropped.
    /// </summary>
    public static class RichTextParser
    {
        /// <summary>Fills <paramref name="runs"/> (cleared first) and returns the text without tags.</summary>
        public static string Parse(string text, TextStyleSheet sheet, float fontSize, Color color, FontAsset font, List<TextRun> runs)
        {
            runs.Clear();
            if (string.IsNullOrEmpty(text)) return string.Empty;
            var state = new State(sheet, fontSize, color, font, runs);
            var i = 0;
            while (i < text.Length)
            {
                var ch = text[i];
                if (ch == '<' && TryReadTag(text, i, out var end, out var closing, out var name, out var value))
                {
                    state.Tag(closing, name, value);
                    i = end;
                    continue;
                }
                state.Pending.Append(ch);
                i++;
            }
            state.Flush();
            var plain = new StringBuilder();
            foreach (var r in runs) plain.Append(r.Text);
            return plain.ToString();
        }

        /// <summary>Reads a tag at <paramref name="start"/>: '&lt;', optional '/', a name, an optional "=value" or attributes, '&gt;'.</summary>
        static bool TryReadTag(string s, int start, out int end, out bool closing, out string name, out string value)
        {
            end = start;
            closing = false;
            name = null;
            value = null;
            var i = start + 1;
            if (i < s.Length && s[i] == '/')
            {
                closing = true;
                i++;
            }
            var nameStart = i;
            if (i >= s.Length || !char.IsAsciiLetter(s[i])) return false;
            while (i < s.Length && (char.IsAsciiLetterOrDigit(s[i]) || s[i] == '-')) i++;
            name = s.Substring(nameStart, i - nameStart).ToLowerInvariant();
            if (i >= s.Length) return false;
            var c = s[i];
            if (c != '>' && c != '=' && c != ' ') return false;
            var close = s.IndexOf('>', i);
            if (close < 0) return false;
            var nested = s.IndexOf('<', i, close - i);
            if (nested >= 0) return false;
            if (c == '=')
            {
                var v = s.Substring(i + 1, close - i - 1).Trim();
                if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[v.Length - 1] == v[0]) v = v.Substring(1, v.Length - 2);
                value = v;
            }
            end = close + 1;
            return true;
        }

        sealed class State
        {
            readonly TextStyleSheet _sheet;
            readonly float _fontSize;
            readonly Color _color;
            readonly FontAsset _font;
            readonly List<TextRun> _runs;
            readonly List<TextStyle> _styles = new List<TextStyle>();
            readonly List<Color?> _colors = new List<Color?>();
            int _bold;
            int _italic;

            public readonly StringBuilder Pending = new StringBuilder();

            public State(TextStyleSheet sheet, float fontSize, Color color, FontAsset font, List<TextRun> runs)
            {
                _sheet = sheet;
                _fontSize = fontSize;
                _color = color;
                _font = font;
                _runs = runs;
            }

            public void Tag(bool closing, string name, string value)
            {
                switch (name)
                {
                    case "br":
                        if (!closing) Pending.Append('\n');
                        return;
                    case "style":
                        Flush();
                        if (!closing)
                        {
                            TextStyle style = null;
                            if (value != null && _sheet != null) _sheet.TryGet(value, out style);
                            _styles.Add(style);
                        }
                        else if (_styles.Count > 0) _styles.RemoveAt(_styles.Count - 1);
                        return;
                    case "b":
                        Flush();
                        if (!closing) _bold++;
                        else if (_bold > 0) _bold--;
                        return;
                    case "i":
                        Flush();
                        if (!closing) _italic++;
                        else if (_italic > 0) _italic--;
                        return;
                    case "color":
                        Flush();
                        if (!closing) _colors.Add(ParseColor(value));
                        else if (_colors.Count > 0) _colors.RemoveAt(_colors.Count - 1);
                        return;
                    default:
                        return;
                }
            }

            public void Flush()
            {
                if (Pending.Length == 0) return;
                var size = _fontSize;
                var bold = _bold > 0;
                var italic = _italic > 0;
                var color = _color;
                var font = _font;
                var upper = false;
                string styleName = null;
                foreach (var s in _styles)
                {
                    if (s == null) continue;
                    size *= s.SizeScale;
                    bold |= s.Bold;
                    italic |= s.Italic;
                    upper |= s.UpperCase;
                    if (s.Color.HasValue) color = s.Color.Value;
                    if (s.Font != null) font = s.Font;
                    styleName = s.Name;
                }
                for (var k = _colors.Count - 1; k >= 0; k--)
                {
                    if (!_colors[k].HasValue) continue;
                    color = _colors[k].Value;
                    break;
                }
                var text = Pending.ToString();
                Pending.Clear();
                if (upper) text = text.ToUpperInvariant();
                if (_runs.Count > 0)
                {
                    var last = _runs[_runs.Count - 1];
                    if (last.FontSize == size && last.Bold == bold && last.Italic == italic && last.Color.Equals(color)
                        && last.Font == font && last.StyleName == styleName)
                    {
                        _runs[_runs.Count - 1] = new TextRun(last.Text + text, size, bold, italic, color, font, styleName);
                        return;
                    }
                }
                _runs.Add(new TextRun(text, size, bold, italic, color, font, styleName));
            }

            static Color? ParseColor(string value)
            {
                if (value == null || value.Length < 7 || value[0] != '#') return null;
                var hex = value.Substring(1);
                if (hex.Length != 6 && hex.Length != 8) return null;
                foreach (var ch in hex)
                    if (!char.IsAsciiHexDigit(ch)) return null;
                return Color.FromHex(value);
            }
        }
    }
}
