using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace Maps
{
    /// <summary>
    /// The app record kept in "state.json". A value type whose two lists are shared by reference
    /// between copies: change a list in place, then assign a record holding it to save it.
    /// </summary>
    public struct PersistentState
    {
        public const int CURRENT_STATE_VERSION = 0;

        /// <summary>Face index of the selected mask: its position in <see cref="ownMasks"/>.</summary>
        [JsonPropertyOrder(0)] public int CurrentSet;
        [JsonPropertyOrder(1)] public int StateVersion;
        /// <summary>Ids of the unlocked masks, in order of addition.</summary>
        [JsonPropertyOrder(2)] public List<int> ownMasks;
        /// <summary>Ids of unlocked masks not yet presented as new.</summary>
        [JsonPropertyOrder(3)] public List<int> newMasks;
        /// <summary>The user's id in the companion game, from a deep link.</summary>
        [JsonPropertyOrder(4)] public string zendarId;
        [JsonPropertyOrder(5)] public int sessionNumber;

        public bool Valid() =>
            ownMasks != null && CurrentSet >= 0 && CurrentSet < ownMasks.Count && StateVersion == CURRENT_STATE_VERSION;

        public static PersistentState Default() => new PersistentState
        {
            CurrentSet = 0,
            StateVersion = 0,
            ownMasks = new List<int> { 0, 1, 4 },
            newMasks = new List<int>(),
            zendarId = null,
            sessionNumber = 0,
        };

        public static PersistentState Test() => new PersistentState();
    }
}
