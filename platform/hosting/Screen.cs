namespace Platform.Hosting
{
    /// <summary>The window's drawable size and density, reported by the driver.</summary>
    public static class Screen
    {
        public const int DEFAULT_WIDTH = 540;
        public const int DEFAULT_HEIGHT = 960;
        public const float DEFAULT_DPI = 96f;

        public static int Width { get; private set; } = DEFAULT_WIDTH;
        public static int Height { get; private set; } = DEFAULT_HEIGHT;
        public static float Dpi { get; private set; } = DEFAULT_DPI;

        /// <summary>"{width} x {height} @ {refresh}Hz", as device reports show it.</summary>
        public static string Resolution => Width + " x " + Height + " @ " + RefreshRate + "Hz";

        public static int RefreshRate { get; private set; } = 60;

        public static void Set(int width, int height, float dpi = DEFAULT_DPI, int refreshRate = 60)
        {
            Width = width;
            Height = height;
            Dpi = dpi;
            RefreshRate = refreshRate;
        }
    }
}
