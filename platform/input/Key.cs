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
        /// <summary>Tab: the keyboard focus goes to the next control.</summary>
        Tab,
        /// <summary>Shift+Tab: the keyboard focus goes to the control before.</summary>
        BackTab,
        /// <summary>Enter (either one): presses the control that has the focus.</summary>
        Enter,
        /// <summary>B: the background goes to its next mode.</summary>
        B,
    }
}
