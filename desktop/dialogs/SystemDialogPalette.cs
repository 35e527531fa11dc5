using Raylib_cs;

namespace Desktop.Dialogs
{
    /// <summary>The colours of the system dialogs: light surfaces, dark text, one blue accent.</summary>
    internal static class SystemDialogPalette
    {
        public static readonly Color BACKDROP = new Color(8, 10, 18, 150);
        public static readonly Color SHADOW = new Color(0, 0, 0, 40);
        public static readonly Color CARD = new Color(250, 250, 252, 255);
        public static readonly Color TEXT = new Color(28, 28, 34, 255);
        public static readonly Color TEXT_SECONDARY = new Color(96, 99, 110, 255);
        public static readonly Color ACCENT = new Color(47, 91, 211, 255);
        public static readonly Color ACCENT_PRESSED = new Color(31, 64, 160, 255);
        public static readonly Color ON_ACCENT = new Color(255, 255, 255, 255);
        public static readonly Color ICON_BACK = new Color(224, 232, 251, 255);
        public static readonly Color BUTTON = new Color(234, 237, 244, 255);
        public static readonly Color BUTTON_PRESSED = new Color(210, 216, 229, 255);
        public static readonly Color BUTTON_TEXT = new Color(34, 48, 88, 255);

        public static readonly Color PAGE = new Color(241, 242, 246, 255);
        public static readonly Color HEADER = new Color(250, 250, 252, 255);
        public static readonly Color DIVIDER = new Color(224, 226, 233, 255);
        public static readonly Color GROUP = new Color(255, 255, 255, 255);
        public static readonly Color ROW_PRESSED = new Color(232, 236, 246, 255);
        public static readonly Color TRACK_OFF = new Color(186, 190, 201, 255);
        public static readonly Color KNOB = new Color(255, 255, 255, 255);
    }
}
