using System;
using System.IO;

namespace Platform.Services
{
    /// <summary>
    /// The app's persistent data folder. Resolved once, in this order: the override set by
    /// <see cref="SetOverride"/>, the environment variable MOFEO_DATA_DIR, the OS convention
    /// (Linux: $XDG_DATA_HOME/Mofeo or ~/.local/share/Mofeo; macOS: ~/Library/Application Support/Mofeo;
    /// Windows: %APPDATA%\Mofeo). The folder is created by the first write into it, not here.
    /// </summary>
    public static class DataFolder
    {
        public const string APP_FOLDER = "Mofeo";
        public const string OVERRIDE_VARIABLE = "MOFEO_DATA_DIR";

        static readonly OverridableFolder FOLDER = new OverridableFolder(() => Resolve(HostOsInfo.Current, HostOsInfo.Env, HostOsInfo.Home));

        public static string Path => FOLDER.Path;

        /// <summary>Points the data folder at <paramref name="path"/> (tests use a temporary folder); null goes back to the default.</summary>
        public static void SetOverride(string path) => FOLDER.SetOverride(path);

        /// <summary><paramref name="relative"/> under the data folder; a rooted path is returned unchanged.</summary>
        public static string Combine(string relative) => System.IO.Path.Combine(Path, relative);

        /// <summary>The folder for the given OS, environment and home folder.</summary>
        public static string Resolve(HostOs os, Func<string, string> env, string home)
        {
            var overridden = env(OVERRIDE_VARIABLE);
            if (!string.IsNullOrEmpty(overridden)) return System.IO.Path.GetFullPath(overridden);
            switch (os)
            {
                case HostOs.Windows:
                {
                    var appData = env("APPDATA");
                    if (string.IsNullOrEmpty(appData)) appData = System.IO.Path.Combine(home, "AppData", "Roaming");
                    return System.IO.Path.Combine(appData, APP_FOLDER);
                }
                case HostOs.MacOS:
                    return System.IO.Path.Combine(home, "Library", "Application Support", APP_FOLDER);
                default:
                {
                    // The XDG base-directory rules ignore a relative value.
                    var xdg = env("XDG_DATA_HOME");
                    var baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                        ? xdg
                        : System.IO.Path.Combine(home, ".local", "share");
                    return System.IO.Path.Combine(baseDir, APP_FOLDER);
                }
            }
        }
    }
}
