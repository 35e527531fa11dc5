/*
 * Builds the hidden choice list, with a fixed set of lines made once up front. Build makes the
 * title, the body and then the lines, and stores each line's button, label and mark in three
 * arrays of the ChoiceList under the same index. The component goes onto the root only at the end,
 * when its fields are filled. The title, body and label keys given here are the texts the list is
 * built with.
 */
using System.Globalization;
using System.Numerics;
using Platform.Scene;
using Platform.UI;
using UI.Kit;
using UI.Settings;

namespace UI
{
    /// <summary>
    /// The choice list: a panel with a title and back at its head, and up to
    /// <see cref="ChoiceList.CAPACITY"/> lines (the one in use marked) from below where a notice shows.
    /// </summary>
    public static class ChoiceListBuilder
    {
        static readonly Vector2 PANEL = new Vector2(1040, 1880);
        static readonly Vector2 LINE = new Vector2(940, 100);
        /// <summary>
        /// Lines are 100 high, so a step of 110 leaves a gap of 10.
        /// </summary>
        const float LINE_STEP = 110f;
        // The first line's top, from the panel's top: below the notice's place.
        const float FIRST_LINE = -490f;

        public static ChoiceList Build(UiKit kit, SceneObject parent)
        {
            var root = ScreenRoots.Hidden(parent, "ChoiceList");
            KitLayout.Scrim(root);
            var panel = KitLayout.Panel(root, "Panel", KitLayout.CENTRE, PANEL, Vector2.Zero).Owner;
            var title = kit.Title(panel, "Title", UiKeys.CAMERA_TITLE, KitLayout.TOP, new Vector2(700, 130), new Vector2(40, -130), 52f);

            // Under the title, where a notice may cover it.
            var body = kit.Body(panel, "Body", UiKeys.CAMERA_BODY, KitLayout.TOP, new Vector2(900, 200), new Vector2(0, -340), 36f);
            var list = new ChoiceList
            {
                title = title.Owner.GetComponent<LocalizedText>(),
                body = body.Owner.GetComponent<LocalizedText>(),
                options = new UiButton[ChoiceList.CAPACITY],
                labels = new LocalizedText[ChoiceList.CAPACITY],
                marks = new SceneObject[ChoiceList.CAPACITY],
            };
            // Index i must mean the same line in options, labels and marks. Every line is made,
            // however many choices there are to offer.
            for (var i = 0; i < ChoiceList.CAPACITY; i++)
            {
                var name = UiNames.CHOICE_OPTION + " " + i.ToString(CultureInfo.InvariantCulture);
                var o = KitLayout.Place(panel, name, KitLayout.TOP, LINE, new Vector2(0, FIRST_LINE - LINE.Y * 0.5f - i * LINE_STEP));
                var background = o.AddComponent(new UiImage { Sprite = KitSprites.Rounded(LINE, 32f), Color = KitColors.RAISED });
                list.options[i] = o.AddComponent(new UiButton { TargetGraphic = background, PressedTint = KitColors.PRESSED_TINT, DisabledTint = KitColors.DISABLED_TINT });
                // The label's centre is its margin of 40 plus half its width of 720, so it ends at
                // 760. The mark begins at 844 on the 940 wide line, clear of the text.
                var label = kit.Body(o, "Label", UiKeys.SETTINGS_VALUE, KitLayout.LEFT, new Vector2(720, LINE.Y), new Vector2(40 + 360, 0), 36f,
                    KitColors.TEXT, TextAlignment.MiddleLeft);
                label.WordWrap = false;
                list.labels[i] = label.Owner.GetComponent<LocalizedText>();
                list.marks[i] = KitLayout.Icon(o, "Mark", KitIcons.Check, KitLayout.RIGHT, 56f, new Vector2(-40 - 28, 0), KitColors.ACCENT).Owner;
            }
            list.backButton = kit.Button(panel, UiNames.CHOICE_BACK, ButtonStyle.Round, null, KitIcons.Back,
                KitLayout.TOP_LEFT, new Vector2(UiKit.ROUND_BUTTON), new Vector2(110, -130));
            return root.AddComponent(list);
        }
    }
}
