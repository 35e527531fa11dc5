using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;

namespace Platform.Media
{
    /// <summary>
    /// The program that takes a shared file, with its arguments. In an argument "{path}" stands
    /// for the file's full path and "{folder}" for its folder; with neither, the path is the last
    /// argument.
    /// </summary>
    public sealed class ShareCommand
    {
        public const string PATH = "{path}";
        public const string FOLDER = "{folder}";

        public ShareCommand(string program, params string[] arguments)
        {
            if (string.IsNullOrWhiteSpace(program)) throw new ArgumentException("A share command needs a program.", nameof(program));
            Program = program;
            Arguments = arguments ?? Array.Empty<string>();
        }

        public string Program { get; }
        public IReadOnlyList<string> Arguments { get; }

        /// <summary>The usual command of this desktop: xdg-open on Linux, open on macOS, explorer on Windows.</summary>
        public static ShareCommand Default(ShareTarget target)
        {
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
                return target == ShareTarget.RevealInFolder ? new ShareCommand("explorer", "/select," + PATH) : new ShareCommand("explorer", PATH);
            if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
                return target == ShareTarget.RevealInFolder ? new ShareCommand("open", "-R", PATH) : new ShareCommand("open", PATH);
            // Linux file managers have no common "select this file" argument: reveal opens the folder.
            return target == ShareTarget.RevealInFolder ? new ShareCommand("xdg-open", FOLDER) : new ShareCommand("xdg-open", PATH);
        }

        /// <summary>
        /// Reads a command setting such as <c>gimp</c> or <c>flatpak run org.gimp.GIMP {path}</c>: words
        /// split at white space, a word with spaces in double or single quotes. Null for an empty
        /// setting; a quote left open is a <see cref="FormatException"/>.
        /// </summary>
        public static ShareCommand Parse(string setting)
        {
            var words = new List<string>();
            var word = new System.Text.StringBuilder();
            var inWord = false;
            char quote = '\0';
            foreach (var c in setting ?? "")
            {
                if (quote != '\0')
                {
                    if (c == quote) quote = '\0';
                    else word.Append(c);
                    continue;
                }
                if (c == '"' || c == '\'')
                {
                    quote = c;
                    inWord = true;
                    continue;
                }
                if (char.IsWhiteSpace(c))
                {
                    if (inWord) words.Add(word.ToString());
                    word.Clear();
                    inWord = false;
                    continue;
                }
                word.Append(c);
                inWord = true;
            }
            if (quote != '\0') throw new FormatException("a quote is not closed in \"" + setting + "\"");
            if (inWord) words.Add(word.ToString());
            if (words.Count == 0) return null;
            return new ShareCommand(words[0], words.GetRange(1, words.Count - 1).ToArray());
        }

        /// <summary>The argument list for <paramref name="fullPath"/>.</summary>
        public IReadOnlyList<string> ArgumentsFor(string fullPath)
        {
            var folder = Path.GetDirectoryName(fullPath) ?? fullPath;
            var list = new List<string>();
            var placed = false;
            foreach (var a in Arguments)
            {
                if (a.Contains(PATH) || a.Contains(FOLDER)) placed = true;
                list.Add(a.Replace(PATH, fullPath).Replace(FOLDER, folder));
            }
            if (!placed) list.Add(fullPath);
            return list;
        }

        public override string ToString() => Program + " " + string.Join(" ", Arguments);
    }
}
