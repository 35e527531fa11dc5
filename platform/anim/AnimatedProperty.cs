namespace Platform.Anim
{
    /// <summary>What a track of a state moves.</summary>
    public enum AnimatedProperty
    {
        /// <summary>The alpha of the target's <see cref="Platform.UI.UiGroup"/> (added when missing); x of the values.</summary>
        Alpha,

        /// <summary>The target's local scale x and y (z is kept).</summary>
        Scale,

        /// <summary>The target's anchored position, that is its local position x and y (z is kept).</summary>
        Position,
    }
}
