using System;

namespace ZendarIntegration
{
    /// <summary>The companion game's state server the masks are unlocked from, for one run.</summary>
    public sealed class GameStateServer
    {
        /// <summary>Base URL of the game-state read host, e.g. "https://state.example.com"; null or empty when there is none to ask.</summary>
        public string Url = "";

        public TimeSpan Timeout = TimeSpan.FromSeconds(10);
    }
}
