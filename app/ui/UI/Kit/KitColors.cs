using Platform.Render;

namespace UI.Kit
{
    /// <summary>
    /// The screens' palette: dark panels over the camera picture and one accent. Cards are opaque, so
    /// that nothing under a popup can be read through it; the scrim around them only dims.
    /// </summary>
    public static class KitColors
    {
        /// <summary>The one accent: primary buttons, icons that call for action, marks.</summary>
        public static readonly Color ACCENT = Color.FromHex("#FFD54A");
        public static readonly Color ON_ACCENT = Color.FromHex("#17181D");

        public static readonly Color BACKGROUND = Color.FromHex("#0B0C10");
        public static readonly Color SCRIM = new Color(0f, 0f, 0f, 0.62f);
        public static readonly Color PANEL = Color.FromHex("#16181F");
        public static readonly Color RAISED = Color.FromHex("#2A2D3AF2");

        public static readonly Color TEXT = Color.White;
        public static readonly Color TEXT_MUTED = Color.FromHex("#B9BDC9");

        public static readonly Color PRESSED_TINT = new Color(0.8f, 0.8f, 0.8f);
        public static readonly Color DISABLED_TINT = new Color(0.55f, 0.55f, 0.55f, 0.75f);
    }
}
