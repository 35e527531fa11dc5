using System;
using System.Collections.Generic;

namespace Platform.Media
{
    /// <summary>
    /// The program that puts data on this desktop's clipboard, reading it from standard input:
    /// wl-copy (wl-clipboard) in a Wayland session, xclip in an X11 one (told the display to use).
    /// </summary>
    public sealed class ClipboardCommand
    {
        public const string WL_COPY = "wl-copy";
        public const string XCLIP = "xclip";

        ClipboardCommand(string program, Func<string, IReadOnlyList<string>> arguments)
        {
            Program = program;
            _arguments = arguments;
        }

        readonly Func<string, IReadOnlyList<string>> _arguments;

        public string Program { get; }

        /// <summary>The arguments that offer the input as <paramref name="mimeType"/>.</summary>
        public IReadOnlyList<string> ArgumentsFor(string mimeType) => _arguments(mimeType);

        /// <summary>
        /// The clipboard program for the session that <paramref name="environment"/> describes
        /// (WAYLAND_DISPLAY, DISPLAY), among those <paramref name="locate"/> finds; null when there is none.
        /// </summary>
        public static ClipboardCommand Find(Func<string, string> environment, Func<string, string> locate)
        {
            if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) && locate(WL_COPY) != null)
                return new ClipboardCommand(WL_COPY, mime => new[] { "--type", mime });
            var display = environment("DISPLAY");
            if (!string.IsNullOrEmpty(display) && locate(XCLIP) != null)
                return new ClipboardCommand(XCLIP, mime => new[] { "-display", display, "-selection", "clipboard", "-t", mime });
            return null;
        }

        /// <summary>The clipboard program of this process's session.</summary>
        public static ClipboardCommand FindForThisSession() => Find(Environment.GetEnvironmentVariable, ProgramLocator.Locate);
    }
}
