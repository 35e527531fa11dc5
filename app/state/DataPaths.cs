using System;
using System.IO;

namespace Utils
{
    /// <summary>The app's persistent data folder, set by the start-up code (tests point it at a temporary folder).</summary>
    public static class DataPaths
    {
        static string _persistent;

        public static string Persistent
        {
            get => _persistent ??= DefaultFolder();
            set => _persistent = value;
        }

        static string DefaultFolder()
        {
            var env = Environment.GetEnvironmentVariable("MOFEO_DATA_DIR");
            if (!string.IsNullOrEmpty(env)) return env;
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, "Mofeo");
        }
    }
}
