using System;
using System.IO;
using System.Text;

namespace Platform.Sdk
{
    /// <summary>
    /// Makes the desktop hand mofeo:// links to the app on Linux: a "mofeo.desktop" entry that
    /// claims the scheme. The app never installs it by itself; the setup script does, or asks
    /// <see cref="Install"/> to (then runs update-desktop-database / xdg-mime as it sees fit).
    /// </summary>
    public static class UrlSchemeRegistration
    {
        public const string DESKTOP_FILE = "mofeo.desktop";
        public const string MIME_TYPE = "x-scheme-handler/" + DeepLinkParser.SCHEME;

        static readonly System.Buffers.SearchValues<char> LINE_BREAK_OR_NUL = System.Buffers.SearchValues.Create("\n\r\0");

        /// <summary>The text of the desktop entry that starts <paramref name="execPath"/> with the link as its argument.</summary>
        public static string DesktopEntry(string execPath)
        {
            if (string.IsNullOrEmpty(execPath)) throw new ArgumentException("An executable path is required.", nameof(execPath));
            if (execPath.AsSpan().IndexOfAny(LINE_BREAK_OR_NUL) >= 0)
                throw new ArgumentException("The executable path holds a line break or NUL.", nameof(execPath));

            var text = new StringBuilder();
            text.Append("[Desktop Entry]\n");
            text.Append("Type=Application\n");
            text.Append("Name=Mofeo\n");
            text.Append("Comment=Camera with face masks\n");
            text.Append("Exec=").Append(QuoteExecArgument(execPath)).Append(" %u\n");
            text.Append("Terminal=false\n");
            text.Append("NoDisplay=true\n");
            text.Append("MimeType=").Append(MIME_TYPE).Append(";\n");
            return text.ToString();
        }

        /// <summary>
        /// Writes the entry into <paramref name="applicationsFolder"/>, by default
        /// $XDG_DATA_HOME/applications (~/.local/share/applications); returns the file's path.
        /// </summary>
        public static string Install(string execPath, string applicationsFolder = null)
        {
            var folder = applicationsFolder ?? DefaultApplicationsFolder();
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, DESKTOP_FILE);
            File.WriteAllText(path, DesktopEntry(execPath), new UTF8Encoding(false));
            return path;
        }

        public static string DefaultApplicationsFolder()
        {
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
                dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(dataHome, "applications");
        }

        // Exec quoting: the argument in double quotes with " ` $ \ escaped by a backslash; then the
        // general string escape doubles every backslash, and a literal % becomes %% (field codes).
        static string QuoteExecArgument(string argument)
        {
            var quoted = new StringBuilder("\"");
            foreach (var c in argument)
            {
                if (c == '"' || c == '`' || c == '$' || c == '\\') quoted.Append('\\');
                quoted.Append(c);
            }
            quoted.Append('"');
            return quoted.ToString().Replace("\\", "\\\\").Replace("%", "%%");
        }
    }
}
