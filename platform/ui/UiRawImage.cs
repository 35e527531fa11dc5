using Platform.Render;

namespace Platform.UI
{
    /// <summary>A texture drawn in the element's rectangle, showing the part <see cref="UvRect"/> selects.</summary>
    public sealed class UiRawImage : UiGraphic
    {
        public Texture2D Texture { get; set; }

        /// <summary>The shown part of the texture in 0..1 texture coordinates (origin top-left, rows go down).</summary>
        public UiBounds UvRect { get; set; } = new UiBounds(0, 0, 1, 1);
    }
}
