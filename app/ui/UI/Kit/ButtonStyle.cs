namespace UI.Kit
{
    /// <summary>How a kit button looks.</summary>
    public enum ButtonStyle
    {
        /// <summary>The accent fill: the action the screen is for.</summary>
        Primary,
        /// <summary>A raised dark fill: every other action.</summary>
        Secondary,
        /// <summary>A round dark button with an icon and no label.</summary>
        Round,
    }
}
