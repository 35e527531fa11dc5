using Platform.Hosting;

namespace ZendarAr
{
    /// <summary>A display resolution: size in pixels and refresh rate.</summary>
    public readonly struct ScreenResolution
    {
        public ScreenResolution(int width, int height, int refreshRate)
        {
            Width = width;
            Height = height;
            RefreshRate = refreshRate;
        }

        public int Width { get; }
        public int Height { get; }
        public int RefreshRate { get; }

        public bool IsSet => Width > 0 && Height > 0;

        /// <summary>The display as the host reports it now.</summary>
        public static ScreenResolution Current => new ScreenResolution(Screen.Width, Screen.Height, Screen.RefreshRate);

        public override string ToString() => Width + " x " + Height + " @ " + RefreshRate + "Hz";
    }
}
