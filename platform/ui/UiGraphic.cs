using Platform.Render;

namespace Platform.UI
{
    /// <summary>
    /// Something drawn in a UI rectangle (the rectangle of its object, or of the nearest parent
    /// that has one). Graphics are drawn in the order the <see cref="CanvasSystem"/> lists them,
    /// and the topmost one under a touch receives it when it is a <see cref="RaycastTarget"/>.
    /// </summary>
    public abstract class UiGraphic : Scene.Component
    {
        public Color Color { get; set; } = Color.White;

        /// <summary>Whether touches on this graphic reach it (and block what is below).</summary>
        public bool RaycastTarget { get; set; } = true;

        internal Color _tint = Color.White;
        internal float _groupAlpha = 1f;
        internal bool _hittable;
        internal UiBounds _rect;
        internal UiBounds _screenRect;
        internal Canvas _canvas;

        /// <summary>Canvas-unit rectangle from the last layout pass.</summary>
        public UiBounds Rect => _rect;

        /// <summary>Screen-pixel rectangle from the last layout pass (X/Y top-left).</summary>
        public UiBounds ScreenRect => _screenRect;

        public Canvas Canvas => _canvas;

        /// <summary>The product of the alphas of the groups above, from the last layout pass.</summary>
        public float GroupAlpha => _groupAlpha;

        /// <summary>The colour to draw: own colour times the button state tint, alpha times the groups' alpha.</summary>
        public Color DrawColor
        {
            get
            {
                var c = Color * _tint;
                return c.WithAlpha(c.A * _groupAlpha);
            }
        }

        /// <summary>Whether the last layout pass found this graphic able to take touches.</summary>
        public bool Hittable => _hittable;
    }
}
