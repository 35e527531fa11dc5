using System.Text.Json.Serialization;

namespace ZendarIntegration
{
    /// <summary>One user's record on the game-state server.</summary>
    public sealed class Masks
    {
        [JsonPropertyName("_id")] public string _id { get; set; }
        [JsonPropertyName("consumables")] public Consumables consumables { get; set; }
    }

    /// <summary>Held mask consumables; a value above 0 means held. Missing members read as 0.</summary>
    public sealed class Consumables
    {
        public int faces_mask_1 { get; set; }
        public int faces_mask_2 { get; set; }
        public int faces_mask_3 { get; set; }
        public int faces_mask_4 { get; set; }
        public int faces_mask_5 { get; set; }
        public int faces_mask_6 { get; set; }
        public int faces_mask_7 { get; set; }
        public int faces_mask_8 { get; set; }
        public int faces_mask_9 { get; set; }
        public int faces_mask_10 { get; set; }
        public int faces_mask_11 { get; set; }
        public int faces_mask_12 { get; set; }
        public int faces_mask_13 { get; set; }
        public int faces_mask_14 { get; set; }
        public int faces_mask_15 { get; set; }

        /// <summary>Values in consumable order, faces_mask_1 first.</summary>
        public int[] InOrder() => new[]
        {
            faces_mask_1, faces_mask_2, faces_mask_3, faces_mask_4, faces_mask_5, faces_mask_6, faces_mask_7, faces_mask_8,
            faces_mask_9, faces_mask_10, faces_mask_11, faces_mask_12, faces_mask_13, faces_mask_14, faces_mask_15,
        };
    }
}
