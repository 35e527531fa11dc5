using System.Collections.Generic;
using ZendarAr;

namespace UI
{
    /// <summary>The <see cref="GameConfig"/> assets the app has loaded, in load order; components that are not handed one take the first.</summary>
    public static class GameConfigAssets
    {
        static readonly List<GameConfig> _loaded = new List<GameConfig>();

        public static void Loaded(GameConfig config)
        {
            if (config != null && !_loaded.Contains(config)) _loaded.Add(config);
        }

        /// <summary>The first one loaded; null when none is.</summary>
        public static GameConfig First => _loaded.Count > 0 ? _loaded[0] : null;

        /// <summary>Forgets them all (a new app run in tests).</summary>
        internal static void Clear() => _loaded.Clear();
    }
}
