using System.Numerics;
using Platform.Render;
using Platform.Scene;
using Platform.UI;

namespace UI.Kit
{
    /// <summary>Placing UI elements: anchors are fractions of the parent, positions and sizes canvas units.</summary>
    public static class KitLayout
    {
        public static readonly Vector2 CENTRE = new Vector2(0.5f, 0.5f);
        public static readonly Vector2 TOP = new Vector2(0.5f, 1f);
        public static readonly Vector2 BOTTOM = new Vector2(0.5f, 0f);
        public static readonly Vector2 TOP_LEFT = new Vector2(0f, 1f);
        public static readonly Vector2 TOP_RIGHT = new Vector2(1f, 1f);
        public static readonly Vector2 LEFT = new Vector2(0f, 0.5f);
        public static readonly Vector2 RIGHT = new Vector2(1f, 0.5f);

        /// <summary>An element filling its parent.</summary>
        public static SceneObject Stretch(SceneObject parent, string name)
        {
            var o = new SceneObject(name, parent);
            o.AddComponent(new UiRect()).Stretch();
            return o;
        }

        /// <summary>An element of <paramref name="size"/> at <paramref name="position"/> from the anchor point.</summary>
        public static SceneObject Place(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
        {
            var o = new SceneObject(name, parent);
            o.AddComponent(new UiRect()).Place(anchor, size, position);
            return o;
        }

        /// <summary>An element filling its parent but for <paramref name="left"/>, <paramref name="right"/>, <paramref name="bottom"/> and <paramref name="top"/> units.</summary>
        public static SceneObject Inset(SceneObject parent, string name, float left, float right, float bottom, float top)
        {
            var o = new SceneObject(name, parent);
            var rect = o.AddComponent(new UiRect
            {
                AnchorMin = Vector2.Zero,
                AnchorMax = Vector2.One,
                SizeDelta = new Vector2(-(left + right), -(bottom + top)),
            });
            // The position lives in the transform, which the rectangle has only once it is added.
            rect.AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
            return o;
        }

        /// <summary>A full-size dimming layer that also keeps touches from what is below.</summary>
        public static UiImage Scrim(SceneObject parent, string name = "Scrim") => Fill(parent, name, KitColors.SCRIM);

        /// <summary>A full-size plain colour.</summary>
        public static UiImage Fill(SceneObject parent, string name, Color color)
        {
            var image = Stretch(parent, name).AddComponent(new UiImage { Color = color });
            return image;
        }

        /// <summary>A rounded panel of <paramref name="size"/>.</summary>
        public static UiImage Panel(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position,
            Color? color = null, float radius = 56f)
        {
            var o = Place(parent, name, anchor, size, position);
            return o.AddComponent(new UiImage { Sprite = KitSprites.Rounded(size, radius), Color = color ?? KitColors.PANEL });
        }

        /// <summary>An icon that takes no touches.</summary>
        public static UiImage Icon(SceneObject parent, string name, Sprite icon, Vector2 anchor, float size, Vector2 position, Color color)
        {
            var o = Place(parent, name, anchor, new Vector2(size), position);
            return o.AddComponent(new UiImage { Sprite = icon, Color = color, PreserveAspect = true, RaycastTarget = false });
        }

        /// <summary>An icon on an accent disc, the mark at the head of a popup.</summary>
        public static SceneObject Badge(SceneObject parent, string name, Sprite icon, Vector2 anchor, float size, Vector2 position)
        {
            var o = Place(parent, name, anchor, new Vector2(size), position);
            o.AddComponent(new UiImage { Sprite = KitSprites.Disc(size), Color = KitColors.ACCENT, RaycastTarget = false });
            Icon(o, "Icon", icon, CENTRE, size * 0.56f, Vector2.Zero, KitColors.ON_ACCENT);
            return o;
        }
    }
}
