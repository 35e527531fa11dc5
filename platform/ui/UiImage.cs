using Platform.Render;

namespace Platform.UI
{
    /// <summary>A sprite drawn in the element's rectangle, tinted by <see cref="UiGraphic.Color"/>.</summary>
    public sealed class UiImage : UiGraphic
    {
        public Sprite Sprite { get; set; }

        /// <summary>Fit the sprite inside the rectangle keeping its proportions (centred).</summary>
        public bool PreserveAspect { get; set; }

        /// <summary>Where the sprite is drawn, in screen pixels, after aspect fitting.</summary>
        public UiBounds DrawScreenRect
        {
            get
            {
                var r = ScreenRect;
                var tex = Sprite?.Texture;
                if (!PreserveAspect || tex == null || r.Width <= 0 || r.Height <= 0) return r;
                var aspect = (float)tex.Width / tex.Height;
                var w = r.Width;
                var h = w / aspect;
                if (h > r.Height)
                {
                    h = r.Height;
                    w = h * aspect;
                }
                return new UiBounds(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
            }
        }
    }
}
