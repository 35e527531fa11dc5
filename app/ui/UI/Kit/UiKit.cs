using System.Numerics;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using ZendarAr;

namespace UI.Kit
{
    /// <summary>
    /// Builds the screens' texts and buttons. Texts are translated by localization components,
    /// which take their fonts from <see cref="GameConfig"/>.
    /// </summary>
    public sealed class UiKit
    {
        public const float TITLE_SIZE = 64f;
        public const float BODY_SIZE = 42f;
        public const float LABEL_SIZE = 46f;
        public const float BUTTON_HEIGHT = 168f;
        public const float ROUND_BUTTON = 156f;

        const float PADDING = 44f;
        const float ICON = 72f;
        const float GAP = 24f;

        public UiKit(GameConfig gameConfig)
        {
            GameConfig = gameConfig;
            TitleStyle.Ensure();
        }

        public GameConfig GameConfig { get; }

        /// <summary>A title in the "ST2" style.</summary>
        public UiText Title(SceneObject parent, string name, string key, Vector2 anchor, Vector2 size, Vector2 position,
            float fontSize = TITLE_SIZE, TextAlignment alignment = TextAlignment.MiddleCenter)
        {
            var text = Text(KitLayout.Place(parent, name, anchor, size, position), fontSize, KitColors.TEXT, alignment);
            text.Owner.AddComponent(new LocalizationTitleTextMeshPro { LocalizationKey = key, GameConfig = GameConfig });
            return text;
        }

        /// <summary>A body text, muted unless another colour is given.</summary>
        public UiText Body(SceneObject parent, string name, string key, Vector2 anchor, Vector2 size, Vector2 position,
            float fontSize = BODY_SIZE, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
        {
            var text = Text(KitLayout.Place(parent, name, anchor, size, position), fontSize, color ?? KitColors.TEXT_MUTED, alignment);
            text.Owner.AddComponent(new LocalizationTextMeshPro { LocalizationKey = key, GameConfig = GameConfig });
            return text;
        }

        /// <summary>
        /// A label over the camera picture: white body text on a dark plate as long as the text
        /// (<see cref="LabelPlate"/>), so that it reads on any picture. <paramref name="size"/> is the most it takes.
        /// </summary>
        public UiText PlatedLabel(SceneObject parent, string name, string key, Vector2 anchor, Vector2 size, Vector2 position, float fontSize)
        {
            var plateObject = KitLayout.Place(parent, name + "Plate", anchor, size, position);
            var plate = plateObject.AddComponent(new UiImage { Sprite = KitSprites.Pill(size), Color = LabelPlate.PLATE, RaycastTarget = false });
            var text = Body(plateObject, name, key, KitLayout.CENTRE, size, Vector2.Zero, fontSize, KitColors.TEXT);
            text.WordWrap = false;
            plateObject.AddComponent(new LabelPlate { Text = text, Plate = plateObject.GetComponent<UiRect>(), Image = plate, MaxWidth = size.X });
            return text;
        }

        /// <summary>
        /// A button of <paramref name="size"/> with an icon and a translated label (round buttons show
        /// the icon only, and <paramref name="labelKey"/> may be null).
        /// </summary>
        public UiButton Button(SceneObject parent, string name, ButtonStyle style, string labelKey, Sprite icon,
            Vector2 anchor, Vector2 size, Vector2 position, float labelSize = LABEL_SIZE)
        {
            var o = KitLayout.Place(parent, name, anchor, size, position);
            var fill = style == ButtonStyle.Primary ? KitColors.ACCENT : KitColors.RAISED;
            var ink = style == ButtonStyle.Primary ? KitColors.ON_ACCENT : KitColors.TEXT;
            var background = o.AddComponent(new UiImage
            {
                Sprite = style == ButtonStyle.Round ? KitSprites.Disc(size.X) : KitSprites.Pill(size),
                Color = fill,
            });
            var button = o.AddComponent(new UiButton
            {
                TargetGraphic = background,
                PressedTint = KitColors.PRESSED_TINT,
                DisabledTint = KitColors.DISABLED_TINT,
            });

            if (style == ButtonStyle.Round || labelKey == null)
            {
                if (icon != null) KitLayout.Icon(o, "Icon", icon, KitLayout.CENTRE, size.Y * 0.5f, Vector2.Zero, ink);
                return button;
            }

            var left = PADDING;
            if (icon != null)
            {
                KitLayout.Icon(o, "Icon", icon, KitLayout.LEFT, ICON, new Vector2(PADDING + ICON * 0.5f, 0), ink);
                left += ICON + GAP;
            }
            var label = Text(KitLayout.Inset(o, "Label", left, PADDING, 0, 0), labelSize, ink, TextAlignment.MiddleCenter);
            label.WordWrap = false;
            label.Owner.AddComponent(new LocalizationTextMeshPro { LocalizationKey = labelKey, GameConfig = GameConfig });
            return button;
        }

        static UiText Text(SceneObject o, float fontSize, Color color, TextAlignment alignment) =>
            o.AddComponent(new UiText { FontSize = fontSize, Color = color, Alignment = alignment, RaycastTarget = false });
    }
}
