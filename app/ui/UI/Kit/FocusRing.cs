using System.Numerics;
using Platform.Render;
using Platform.Scene;
using Platform.UI;

namespace UI.Kit
{
    /// <summary>
    /// Draws the keyboard focus: a ring around the control that has it, white inside a dark edge so
    /// that it shows on the accent buttons, on dark panels and on any camera picture. On a canvas of
    /// its own over every other one; hidden while the focus is not in use.
    /// </summary>
    public sealed class FocusRing : Component
    {
        /// <summary>Canvas units between the control's edge and the ring, and the ring's two bands.</summary>
        public const float GAP = 10f;
        public const float DARK = 14f;
        public const float LIGHT = 7f;

        public static readonly Color DARK_EDGE = KitColors.ON_ACCENT;
        public static readonly Color LIGHT_BAND = Color.White;

        public UiImage Outer;
        public UiImage Inner;

        UiFocus _focus;
        Canvas _canvas;
        Vector2 _shownSize;

        /// <summary>The control the ring is drawn around; null while it is hidden.</summary>
        public SceneObject Around { get; private set; }

        protected override void Start()
        {
            _focus = UiFocus.Of(Owner.Scene.Engine);
            _canvas = GetComponent<Canvas>();
        }

        protected override void LateUpdate()
        {
            var focused = _focus != null && _focus.IsVisible ? _focus.Focused : null;
            if (focused != null && (focused.IsDestroyed || !focused.ActiveInHierarchy)) focused = null;
            Around = focused;
            var shown = focused != null;
            if (Outer.Owner.ActiveSelf != shown) Outer.Owner.SetActive(shown);
            if (!shown || _canvas == null) return;
            var r = UiEventSystem.ScreenRectOf(focused);
            var scale = _canvas.Scale;
            var size = new Vector2(r.Width, r.Height) / scale + new Vector2(2 * (GAP + DARK));
            var centre = _canvas.ScreenToCanvas(r.Center);
            Outer.Owner.GetComponent<UiRect>().Place(Vector2.Zero, size, centre);
            if (size == _shownSize) return;
            _shownSize = size;
            Outer.Sprite = KitSprites.PillRing(size, DARK);
            var innerSize = size - new Vector2(2 * (DARK - LIGHT) * 0.5f);
            Inner.Owner.GetComponent<UiRect>().Place(KitLayout.CENTRE, innerSize, Vector2.Zero);
            Inner.Sprite = KitSprites.PillRing(innerSize, LIGHT);
        }

        /// <summary>The ring on a canvas of its own, <paramref name="sortOrder"/> above the others.</summary>
        public static FocusRing Build(SceneSystem scene, int sortOrder)
        {
            var root = new SceneObject("FocusRing", null, scene);
            root.AddComponent(new Canvas { SortOrder = sortOrder });
            var outer = KitLayout.Place(root, "Ring", Vector2.Zero, new Vector2(100), Vector2.Zero);
            var outerImage = outer.AddComponent(new UiImage { Color = DARK_EDGE, RaycastTarget = false });
            var inner = KitLayout.Place(outer, "Light", KitLayout.CENTRE, new Vector2(90), Vector2.Zero);
            var innerImage = inner.AddComponent(new UiImage { Color = LIGHT_BAND, RaycastTarget = false });
            outer.SetActive(false);
            return root.AddComponent(new FocusRing { Outer = outerImage, Inner = innerImage });
        }
    }
}
