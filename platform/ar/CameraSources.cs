using System;
using System.Globalization;
using Lib.Hosting;
using Platform.AR.Synthetic;
using Platform.Hosting;

namespace Platform.AR
{
    /// <summary>
    /// The synthetic camera for a setting: "synthetic" (one virtual person), "synthetic:2" (two
    /// people); "auto" gives one person here (the desktop looks for a real camera first and
    /// only comes here when there is none).
    /// </summary>
    public static class CameraSources
    {
        public const string AUTO = "auto";
        public const string SYNTHETIC = "synthetic";

        /// <summary>The tracker for <paramref name="setting"/>; an unknown setting is logged and falls back to the synthetic camera.</summary>
        public static IFaceTracker Create(string setting, int seed = 1, EngineLog log = null, bool threaded = true)
        {
            if (!TryParse(setting, out var people))
            {
                log?.Warning("Unknown camera source \"" + LogText.Escape(setting) + "\"; using the synthetic camera.");
                people = 1;
            }
            return new SyntheticCamera(seed, people, threaded);
        }

        /// <summary>True for a known setting; <paramref name="people"/> is the number of synthetic people it asks for.</summary>
        public static bool TryParse(string setting, out int people)
        {
            people = 1;
            var s = (setting ?? "").Trim().ToLowerInvariant();
            if (s.Length == 0 || s == AUTO || s == SYNTHETIC) return true;
            if (!s.StartsWith(SYNTHETIC + ":", StringComparison.Ordinal)) return false;
            if (!int.TryParse(s.Substring(SYNTHETIC.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return false;
            if (n < 1 || n > SyntheticFrame.MAX_PEOPLE) return false;
            people = n;
            return true;
        }
    }
}
