namespace Platform.Input
{
    /// <summary>The keys the app answers to besides the back key (Escape), which has its own report.</summary>
    public enum Key
    {
        Space,
        R,
        Left,
        Right,
        F1,
    }
}
