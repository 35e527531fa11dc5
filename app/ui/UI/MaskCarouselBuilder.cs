/*
 * Assembles the mask strip in code, top down, and wires its parts by direct reference. Build makes
 * the strip's root with its scroll view, then the content, then one button through BuildButton,
 * and only then the SnapScrolling, because that component takes references to the rest.
 * BuildButton stacks its pictures with the Image helper and hands most of them to HoldOnButton.
 * Nothing is kept here between calls: the returned SnapScrolling is the caller's handle on the
 * strip.
 */
using System.Numerics;
using Platform.Anim;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using ZendarAr;

namespace UI
{
    /// <summary>
    /// Makes the scene objects of the mask strip under a canvas element: a full-width scroll
    /// view near the bottom, its content carrying the <see cref="SnapScrolling"/>, and an
    /// inactive button template from which the strip makes its 15 buttons on its first frame.
    /// </summary>
    public static class MaskCarouselBuilder
    {
        /// <summary>
        /// The button's pictures are sized from this: at 180 the glow is 261 wide, the two rings
        /// 206 and the mask picture 126. The badge alone has a fixed size.
        /// </summary>
        public const float BUTTON_SIZE = 180f;
        public const float STRIP_HEIGHT = 320f;
        public const float STRIP_Y = 300f;

        public const float SNAP_SPEED = 10f;
        public const float SCALE_OFFSET = 1f;
        public const float SCALE_SPEED = 10f;

        public const string ROOT = "MaskCarousel";
        public const string CONTENT = "Content";
        public const string TEMPLATE = "MaskButton";

        static readonly Vector2 CENTRE = UiRect.Half;

        /// <summary>
        /// Each call adds another strip under the parent, with no check for an existing one.
        /// </summary>
        public static SnapScrolling Build(SceneObject parent, GameConfig gameConfig)
        {
            var root = new SceneObject(ROOT, parent);
            // Anchored from the left to the right end of the parent's bottom edge, so a width of 0
            // in SizeDelta means exactly the parent's width.
            var rootRect = root.AddComponent(new UiRect
            {
                AnchorMin = Vector2.Zero,
                AnchorMax = new Vector2(1, 0),
                SizeDelta = new Vector2(0, STRIP_HEIGHT),
            });
            rootRect.AnchoredPosition = new Vector2(0, STRIP_Y);
            // Invisible, but it takes the touches between the buttons so that the strip drags there too.
            root.AddComponent(new UiImage { Color = Color.Clear });
            var scroll = root.AddComponent(new UiScrollRect
            {
                Viewport = rootRect,
                Movement = ScrollMovement.Unrestricted,
                Inertia = true,
            });

            var content = new SceneObject(CONTENT, root);
            // Only one button wide, however many buttons there are, so its size says nothing about
            // how far the strip may scroll; the scroll view is therefore left Unrestricted.
            var contentRect = content.AddComponent(new UiRect())
                .Place(CENTRE, new Vector2(BUTTON_SIZE, STRIP_HEIGHT), Vector2.Zero);
            scroll.Content = contentRect;

            // A child of the root rather than of the content, so the template does not move with
            // the strip or count among the content's children.
            var template = BuildButton(root, gameConfig);
            template.SetActive(false);

            var snap = content.AddComponent(new SnapScrolling
            {
                ContentRect = contentRect,
                ScrollView = scroll,
                recordButtonPref = template,
                gameConfig = gameConfig,
                snapSpeed = SNAP_SPEED,
                scaleOffset = SCALE_OFFSET,
                scaleSpeed = SCALE_SPEED,
            });
            // The strip is one list for the keyboard: Enter or Space on it takes the photo, the arrows step through the masks.
            root.AddComponent(new UiFocusable { Press = snap.PhotoByKey });
            scroll.OnBeginDrag.AddListener(_ => snap.Scrolling(true));
            scroll.OnEndDrag.AddListener(_ => snap.Scrolling(false));
            return snap;
        }

        static SceneObject BuildButton(SceneObject parent, GameConfig gameConfig)
        {
            var o = new SceneObject(TEMPLATE, parent);
            o.AddComponent(new UiRect()).Place(CENTRE, new Vector2(BUTTON_SIZE, BUTTON_SIZE), Vector2.Zero);

            var glow = Image(o, "Glow", CarouselArt.Glow, BUTTON_SIZE * 1.45f, shown: false);
            var current = Image(o, "Current", CarouselArt.Ring, BUTTON_SIZE + 26, shown: false);
            current.Color = CarouselArt.CURRENT_RING;
            // Active from the start but invisible, since its group's alpha is 0. Its object name
            // comes from RecordAnimation, as do the animator's states, so keep the two together.
            var ring = Image(o, RecordAnimation.RING, CarouselArt.Ring, BUTTON_SIZE + 26, shown: true);
            ring.Color = CarouselArt.RECORD_RING;
            ring.Owner.AddComponent(new UiGroup { Alpha = 0 });
            var plate = Image(o, "Plate", CarouselArt.Plate, BUTTON_SIZE, shown: true);
            plate.RaycastTarget = true;
            // Has no sprite yet; HoldOnButton gets the reference below.
            var mask = Image(o, "Mask", null, BUTTON_SIZE * 0.7f, shown: true);
            mask.PreserveAspect = true;
            mask.RaycastTarget = true;
            var locked = Image(o, "Lock", CarouselArt.Lock, BUTTON_SIZE, shown: false);
            locked.RaycastTarget = true;
            var badge = Image(o, "NewBadge", CarouselArt.Badge, 46, shown: false);
            // Replaces the centred placement made by Image: the anchor is now 154.8 of 180 units
            // across and up, near the top right corner.
            badge.Owner.GetComponent<UiRect>().Place(new Vector2(0.86f, 0.86f), new Vector2(46, 46), Vector2.Zero);

            var animator = o.AddComponent(new Animator { States = RecordAnimation.States });
            // The background field takes the "Current" ring, not the plate; the plate and the
            // record ring are not passed on.
            o.AddComponent(new HoldOnButton
            {
                mask = mask,
                lockMask = locked,
                background = current,
                bgLight = glow,
                newMask = badge,
                animator = animator,
                gameConfig = gameConfig,
            });
            return o;
        }

        /// <summary>
        /// A hidden picture has its whole object inactive, so showing it means activating its
        /// owner. Touches pass through unless the caller sets RaycastTarget, as the plate, mask and
        /// lock do.
        /// </summary>
        static UiImage Image(SceneObject parent, string name, Sprite sprite, float size, bool shown)
        {
            var o = new SceneObject(name, parent);
            o.AddComponent(new UiRect()).Place(CENTRE, new Vector2(size, size), Vector2.Zero);
            var image = o.AddComponent(new UiImage { Sprite = sprite, RaycastTarget = false });
            o.SetActive(shown);
            return image;
        }
    }
}
