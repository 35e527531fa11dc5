using Platform.Render;

namespace Platform.Media
{
    /// <summary>Where screen captures read the finished frame: the window's back buffer, or a stand-in picture when headless.</summary>
    public interface IFrameSource
    {
        /// <summary>
        /// Copies the frame drawn last into <paramref name="target"/> (resizing it to the frame's
        /// size), RGBA8, rows top to bottom. False when there is no frame to read.
        /// </summary>
        bool ReadFrame(Texture2D target);
    }
}
