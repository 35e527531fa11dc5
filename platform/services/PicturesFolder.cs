using System;
using System.IO;

namespace Platform.Services
{
    /// <summary>
    /// The user's pictures folder, where the gallery keeps its albums: on Linux XDG_PICTURES_DIR
    /// from user-dirs.dirs (under $XDG_CONFIG_HOME or ~/.config) when it is set there, else ~/Pictures.
    /// </summary>
    public static class PicturesFolder
    {
        static readonly OverridableFolder FOLDER = new OverridableFolder(() => Resolve(HostOsInfo.Current, HostOsInfo.Env, HostOsInfo.Home));

        public static string Path => FOLDER.Path;

        /// <summary>Points the pictures folder at <paramref name="path"/>; null goes back to the default.</summary>
        public static void SetOverride(string path) => FOLDER.SetOverride(path);

        static string Resolve(HostOs os, Func<string, string> env, string home)
        {
            if (os == HostOs.Windows) return Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (os == HostOs.Linux)
            {
                var config = env("XDG_CONFIG_HOME");
                if (string.IsNullOrEmpty(config) || !System.IO.Path.IsPathRooted(config)) config = System.IO.Path.Combine(home, ".config");
                var file = System.IO.Path.Combine(config, "user-dirs.dirs");
                try
                {
                    if (File.Exists(file))
                    {
                        var fromFile = FromUserDirs(File.ReadAllText(file), home);
                        if (fromFile != null) return fromFile;
                    }
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
            return System.IO.Path.Combine(home, "Pictures");
        }

        /// <summary>
        /// The XDG_PICTURES_DIR entry of a user-dirs.dirs text: a quoted "$HOME/..." or absolute path.
        /// Null when the entry is missing, commented out or of another form.
        /// </summary>
        public static string FromUserDirs(string text, string home)
        {
            string found = null;
            foreach (var raw in text.Split('\n'))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line[0] == '#') continue;
                var eq = line.IndexOf('=');
                if (eq < 0 || line.Substring(0, eq).Trim() != "XDG_PICTURES_DIR") continue;
                var value = line.Substring(eq + 1).Trim();
                if (value.Length >= 2 && value[0] == '"' && value[value.Length - 1] == '"') value = value.Substring(1, value.Length - 2);
                string path = null;
                if (value == "$HOME") path = home;
                else if (value.StartsWith("$HOME/", StringComparison.Ordinal)) path = System.IO.Path.Combine(home, value.Substring(6));
                else if (value.StartsWith('/')) path = value;
                // As with shell assignments, the last entry wins.
                if (path == null) continue;
                var trimmed = path.TrimEnd('/');
                found = trimmed.Length == 0 ? "/" : trimmed;
            }
            return found;
        }
    }
}
