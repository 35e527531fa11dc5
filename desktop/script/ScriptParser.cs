using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Desktop.Script
{
    /// <summary>
    /// Reads a script: one action a line, blank lines and text after '#' ignored. Words are
    /// separated by spaces; a name with spaces (or a '#') goes in double quotes, e.g.
    /// <c>tap "MaskButton 0"</c>.
    /// </summary>
    public static class ScriptParser
    {
        public const float DEFAULT_WAIT_FOR_TIMEOUT = 10f;

        public const string SYNTAX =
            "wait SECONDS | wait-for NAME [TIMEOUT] | wait-for-focus NAME [TIMEOUT] | wait-for-quit [TIMEOUT] | tap NAME | tap X Y | hold NAME SECONDS | drag X1 Y1 X2 Y2 SECONDS |\n" +
            "key back|space|r|left|right|f1|tab|shift+tab|enter | link URL | type TEXT | drop FILE | focus lost | focus back | screenshot FILE | restart | quit";

        public static IReadOnlyList<ScriptAction> ParseFile(string path) => Parse(File.ReadAllText(path));

        /// <summary>Parses the whole text; throws <see cref="ScriptSyntaxException"/> at the first bad line.</summary>
        public static IReadOnlyList<ScriptAction> Parse(string text)
        {
            var actions = new List<ScriptAction>();
            var lines = text.Replace("\r\n", "\n").Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                var action = ParseLine(i + 1, lines[i]);
                if (action != null) actions.Add(action);
            }
            return actions;
        }

        /// <summary>One line; null when it holds no action (blank or comment).</summary>
        public static ScriptAction? ParseLine(int line, string text)
        {
            var words = Split(line, text, out var source);
            if (words.Count == 0) return null;
            var verb = words[0];
            var args = words.Count - 1;
            ScriptAction Make(ScriptVerb v) => new ScriptAction(line, source, v);
            void Args(int min, int max, string form)
            {
                if (args < min || args > max) throw new ScriptSyntaxException(line, "expected \"" + form + "\"");
            }
            // A wait on something named, for at most TIMEOUT seconds.
            ScriptAction WaitUntil(ScriptVerb v, string form)
            {
                Args(1, 2, form);
                return new ScriptAction(line, source, v)
                {
                    Text = words[1],
                    Seconds = args == 2 ? Number(line, words[2], allowZero: false) : DEFAULT_WAIT_FOR_TIMEOUT,
                };
            }

            switch (verb)
            {
                case "wait":
                    Args(1, 1, "wait SECONDS");
                    return new ScriptAction(line, source, ScriptVerb.Wait) { Seconds = Number(line, words[1], allowZero: true) };
                case "wait-for":
                    return WaitUntil(ScriptVerb.WaitFor, "wait-for NAME [TIMEOUT]");
                case "wait-for-new":
                    return WaitUntil(ScriptVerb.WaitForNew, "wait-for-new NAME [TIMEOUT]");
                case "wait-for-focus":
                    return WaitUntil(ScriptVerb.WaitForFocus, "wait-for-focus NAME [TIMEOUT]");
                case "wait-for-quit":
                    Args(0, 1, "wait-for-quit [TIMEOUT]");
                    return new ScriptAction(line, source, ScriptVerb.WaitForQuit)
                    {
                        Seconds = args == 1 ? Number(line, words[1], allowZero: false) : DEFAULT_WAIT_FOR_TIMEOUT,
                    };
                case "wait-for-log":
                    return WaitUntil(ScriptVerb.WaitForLog, "wait-for-log TEXT [TIMEOUT]");
                case "tap":
                    Args(1, 2, "tap NAME\" or \"tap X Y");
                    if (args == 1) return new ScriptAction(line, source, ScriptVerb.TapElement) { Text = words[1] };
                    return new ScriptAction(line, source, ScriptVerb.TapPoint) { X1 = Coordinate(line, words[1]), Y1 = Coordinate(line, words[2]) };
                case "hold":
                    Args(2, 2, "hold NAME SECONDS");
                    return new ScriptAction(line, source, ScriptVerb.Hold) { Text = words[1], Seconds = Number(line, words[2], allowZero: false) };
                case "drag":
                    Args(5, 5, "drag X1 Y1 X2 Y2 SECONDS");
                    return new ScriptAction(line, source, ScriptVerb.Drag)
                    {
                        X1 = Coordinate(line, words[1]),
                        Y1 = Coordinate(line, words[2]),
                        X2 = Coordinate(line, words[3]),
                        Y2 = Coordinate(line, words[4]),
                        Seconds = Number(line, words[5], allowZero: false),
                    };
                case "key":
                    Args(1, 1, "key back|space|r|b|left|right|f1|tab|shift+tab|enter");
                    if (words[1] == "back") return Make(ScriptVerb.KeyBack);
                    if (!ScriptKeys.TryParse(words[1], out _))
                        throw new ScriptSyntaxException(line, "unknown key \"" + words[1] + "\" (back, " + ScriptKeys.NAMES + ")");
                    return new ScriptAction(line, source, ScriptVerb.Key) { Text = words[1] };
                case "link":
                    Args(1, 1, "link URL");
                    return new ScriptAction(line, source, ScriptVerb.Link) { Text = words[1] };
                case "type":
                    Args(1, 1, "type TEXT");
                    return new ScriptAction(line, source, ScriptVerb.Type) { Text = words[1] };
                case "drop":
                    Args(1, 1, "drop FILE");
                    return new ScriptAction(line, source, ScriptVerb.Drop) { Text = words[1] };
                case "focus":
                    Args(1, 1, "focus lost\" or \"focus back");
                    if (words[1] == "lost") return Make(ScriptVerb.FocusLost);
                    if (words[1] == "back") return Make(ScriptVerb.FocusBack);
                    throw new ScriptSyntaxException(line, "expected \"focus lost\" or \"focus back\", not \"focus " + words[1] + "\"");
                case "screenshot":
                    Args(1, 1, "screenshot FILE");
                    return new ScriptAction(line, source, ScriptVerb.Screenshot) { Text = words[1] };
                case "restart":
                    Args(0, 0, "restart");
                    return Make(ScriptVerb.Restart);
                case "quit":
                    Args(0, 0, "quit");
                    return Make(ScriptVerb.Quit);
                default:
                    throw new ScriptSyntaxException(line, "unknown action \"" + verb + "\"");
            }
        }

        static List<string> Split(int line, string text, out string source)
        {
            var words = new List<string>();
            var word = new StringBuilder();
            var inWord = false;
            var quoted = false;
            var end = text.Length;
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                if (quoted)
                {
                    if (c == '"') quoted = false;
                    else word.Append(c);
                    continue;
                }
                if (c == '#')
                {
                    end = i;
                    break;
                }
                if (char.IsWhiteSpace(c))
                {
                    if (inWord && word.Length == 0) throw new ScriptSyntaxException(line, "empty name \"\"");
                    if (inWord) words.Add(word.ToString());
                    word.Clear();
                    inWord = false;
                    continue;
                }
                if (c == '"')
                {
                    if (inWord) throw new ScriptSyntaxException(line, "a quote must start a word");
                    quoted = true;
                    inWord = true;
                    continue;
                }
                inWord = true;
                word.Append(c);
            }
            if (quoted) throw new ScriptSyntaxException(line, "unterminated quote");
            if (inWord)
            {
                if (word.Length == 0) throw new ScriptSyntaxException(line, "empty name \"\"");
                words.Add(word.ToString());
            }
            source = text.Substring(0, end).Trim();
            return words;
        }

        static float Number(int line, string word, bool allowZero)
        {
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n < 0 || (!allowZero && n == 0))
                throw new ScriptSyntaxException(line, "expected " + (allowZero ? "a number of seconds" : "a positive number of seconds") + ", not \"" + word + "\"");
            return n;
        }

        static float Coordinate(int line, string word)
        {
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n))
                throw new ScriptSyntaxException(line, "expected a pixel coordinate, not \"" + word + "\"");
            return n;
        }
    }
}
