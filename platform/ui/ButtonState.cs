namespace Platform.UI
{
    /// <summary>How a button looks: its target graphic is tinted with the state's colour.</summary>
    public enum ButtonState
    {
        Normal,
        Pressed,
        Disabled,
    }
}
