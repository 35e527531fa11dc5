using System.Numerics;
using Platform.Scene;

namespace Platform.UI
{
    /// <summary>
    /// The rectangle of a UI element, placed in its parent's rectangle:
    /// the anchors (fractions of the parent rectangle) span a reference area, the size is that
    /// area's size plus <see cref="SizeDelta"/>, and the <see cref="Pivot"/> (a fraction of the
    /// element's own rectangle) sits at the anchors' pivot point plus <see cref="AnchoredPosition"/>.
    /// The anchored position is stored in the transform's local position (x, y), so moving the
    /// element by its local position moves it by the same canvas units. The transform's local
    /// scale (x, y) scales the element and its children around the pivot; rotation is ignored.
    /// <see cref="Rect"/> and <see cref="ScreenRect"/> hold the last layout pass of the
    /// <see cref="CanvasSystem"/>; the Compute methods work them out from the parents at once.
    /// </summary>
    public sealed class UiRect : Component
    {
        public static readonly Vector2 Half = new Vector2(0.5f, 0.5f);

        public Vector2 AnchorMin { get; set; } = Half;
        public Vector2 AnchorMax { get; set; } = Half;
        public Vector2 Pivot { get; set; } = Half;
        public Vector2 SizeDelta { get; set; } = new Vector2(100, 100);

        public Vector2 AnchoredPosition
        {
            get
            {
                var p = Transform.LocalPosition;
                return new Vector2(p.X, p.Y);
            }
            set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
        }

        internal UiBounds _layoutRect;
        internal UiBounds _rect;
        internal UiBounds _screenRect;
        internal Canvas _canvas;

        /// <summary>Canvas-unit rectangle from the last layout pass, after scaling.</summary>
        public UiBounds Rect => _rect;

        /// <summary>Screen-pixel rectangle from the last layout pass (X/Y top-left).</summary>
        public UiBounds ScreenRect => _screenRect;

        /// <summary>The rectangle before the element's and its parents' scales (layout space).</summary>
        public UiBounds LayoutRect => _layoutRect;

        /// <summary>The canvas the element was laid out on; null when it is under none.</summary>
        public Canvas Canvas => _canvas;

        /// <summary>The unscaled size, worked out from the parents now.</summary>
        public Vector2 Size
        {
            get
            {
                Resolve(Owner, out var layout, out _, out _);
                return layout.Size;
            }
        }

        public float Width => Size.X;
        public float Height => Size.Y;

        /// <summary>Anchors at the parent's corners, no size delta: the element fills its parent.</summary>
        public UiRect Stretch()
        {
            AnchorMin = Vector2.Zero;
            AnchorMax = Vector2.One;
            SizeDelta = Vector2.Zero;
            AnchoredPosition = Vector2.Zero;
            return this;
        }

        /// <summary>Both anchors at <paramref name="anchor"/>, the given size and position.</summary>
        public UiRect Place(Vector2 anchor, Vector2 size, Vector2 position)
        {
            AnchorMin = anchor;
            AnchorMax = anchor;
            SizeDelta = size;
            AnchoredPosition = position;
            return this;
        }

        /// <summary>The canvas-unit rectangle, worked out from the parents now.</summary>
        public UiBounds ComputeRect()
        {
            Resolve(Owner, out var layout, out var map, out _);
            return map.Apply(layout);
        }

        /// <summary>The screen-pixel rectangle, worked out from the parents now.</summary>
        public UiBounds ComputeScreenRect()
        {
            Resolve(Owner, out var layout, out var map, out var canvas);
            return ToScreen(map.Apply(layout), canvas);
        }

        internal static UiBounds ToScreen(UiBounds canvasRect, Canvas canvas) =>
            canvas != null
                ? canvas.CanvasToScreen(canvasRect)
                : Canvas.CanvasToScreen(canvasRect, Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT);

        /// <summary>This rectangle inside a parent rectangle, both in layout space.</summary>
        internal UiBounds LayoutIn(UiBounds parent)
        {
            var aMin = parent.Min + parent.Size * AnchorMin;
            var aMax = parent.Min + parent.Size * AnchorMax;
            var span = aMax - aMin;
            var size = span + SizeDelta;
            var pivotPoint = aMin + span * Pivot + AnchoredPosition;
            var min = pivotPoint - size * Pivot;
            return new UiBounds(min.X, min.Y, size.X, size.Y);
        }

        internal Vector2 PivotPoint(UiBounds layout) => layout.Min + layout.Size * Pivot;

        internal Vector2 Scale2
        {
            get
            {
                var s = Transform.LocalScale;
                return new Vector2(s.X, s.Y);
            }
        }

        /// <summary>
        /// The layout rectangle of <paramref name="o"/> and the map of its layout space to canvas
        /// space, from its parents. An object without a rectangle takes its parent's; a chain that
        /// reaches no canvas is placed in a default canvas of the reference size.
        /// </summary>
        internal static void Resolve(SceneObject o, out UiBounds layout, out UiMap map, out Canvas canvas)
        {
            var own = o.GetComponent<Canvas>();
            if (own != null)
            {
                canvas = own;
                layout = own.LayoutRect;
                map = UiMap.Identity;
                return;
            }
            if (o.Parent != null)
            {
                Resolve(o.Parent, out layout, out map, out canvas);
            }
            else
            {
                canvas = null;
                layout = Canvas.DefaultLayoutRect;
                map = UiMap.Identity;
            }
            var rect = o.GetComponent<UiRect>();
            if (rect == null) return;
            layout = rect.LayoutIn(layout);
            map = map.ScaledAround(rect.PivotPoint(layout), rect.Scale2);
        }
    }
}
