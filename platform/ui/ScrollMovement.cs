namespace Platform.UI
{
    /// <summary>What a scroll view does at the ends of its content.</summary>
    public enum ScrollMovement
    {
        /// <summary>No ends: the content moves freely.</summary>
        Unrestricted,

        /// <summary>The content can be pulled past an end with growing resistance and springs back.</summary>
        Elastic,

        /// <summary>The content stops at the ends.</summary>
        Clamped,
    }
}
