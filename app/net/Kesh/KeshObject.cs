using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace Kesh
{
    /// <summary>The journal's persisted state ("Kesh.json"): seeds, counters and the unconfirmed records.</summary>
    public sealed class KeshObject
    {
        public const string KESH_GLOBAL_SEED = "kesh_g_seed";
        public const string KESH_SESSION_SEED = "kesh_s_seed";
        public const string KESH_SESSION_ID = "kesh_s_id";
        public const string KESH_ACTION_ID = "kesh_a_id";

        [JsonPropertyName(KESH_GLOBAL_SEED)][JsonPropertyOrder(0)] public int GlobalSeed { get; set; }
        [JsonPropertyName(KESH_SESSION_SEED)][JsonPropertyOrder(1)] public int SessionSeed { get; set; }
        [JsonPropertyName(KESH_SESSION_ID)][JsonPropertyOrder(2)] public int SessionID { get; set; }
        [JsonPropertyName(KESH_ACTION_ID)][JsonPropertyOrder(3)] public int ActionID { get; set; } = 1;

        /// <summary>Records stored but not yet confirmed by the collector, oldest first.</summary>
        [JsonPropertyName("Queue")][JsonPropertyOrder(4)] public List<Dictionary<string, string>> Queue { get; set; } = new List<Dictionary<string, string>>();
    }
}
