/*
 * Builds the hidden keyboard help from a table of shortcuts. Build makes a scrim that is also the
 * close button, lays the panel over it, and calls Row for each table entry, whose index sets its
 * height on the panel. The HelpOverlay on the root shows and hides the whole tree, and a click on
 * the scrim ends in its Hide. For that click to get through, the panel and the key caps are not
 * raycast targets.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;
using UI.Help;
using UI.Kit;

namespace UI
{
    /// <summary>Builds the keyboard help: a panel over a scrim, one row per shortcut, the key on the left.</summary>
    public static class HelpOverlayBuilder
    {
        static readonly Vector2 PANEL = new Vector2(960, 1480);
        static readonly Vector2 KEY_CAP = new Vector2(280, 84);
        const float ROW = 118f;
        /// <summary>
        /// The centre of row 0, measured from the panel's top. Row 9 is at -250 - 9 * 118 = -1312;
        /// an eleventh row would be at -1430, over the footer, so the panel has to grow with the
        /// table.
        /// </summary>
        const float FIRST_ROW = -250f;
        /// <summary>
        /// A marker compared in Row, not a text to show.
        /// </summary>
        const string ARROWS = "arrows";

        /// <summary>The rows: the key as printed on the keyboard (null: <c>keyText</c> is a sheet key; "arrows": the two arrow icons) and what it does.</summary>
        static readonly (string keyName, string keyText, string action)[] Rows =
        {
            (null, UiKeys.HELP_KEY_SPACE, UiKeys.HELP_PHOTO),
            ("R", null, UiKeys.HELP_VIDEO),
            ("B", null, UiKeys.HELP_BACKGROUND),
            (ARROWS, null, UiKeys.HELP_MASKS),
            (null, UiKeys.HELP_KEY_WHEEL, UiKeys.HELP_MASKS),
            ("F11", null, UiKeys.HELP_FULLSCREEN),
            ("Tab", null, UiKeys.HELP_FOCUS),
            ("Enter", null, UiKeys.HELP_PRESS),
            ("Esc", null, UiKeys.HELP_BACK),
            ("F1", null, UiKeys.HELP_HELP),
        };

        public static HelpOverlay Build(UiKit kit, SceneObject parent)
        {
            var root = ScreenRoots.Hidden(parent, "HelpOverlay");
            // The scrim is the close button: a click anywhere closes the help.
            var scrim = KitLayout.Scrim(root, UiNames.HELP_CLOSE);
            var close = scrim.Owner.AddComponent(new UiButton { TargetGraphic = scrim });
            // Nothing on the panel takes the click: it reaches the scrim wherever it lands.
            var panelImage = KitLayout.Panel(root, "Panel", KitLayout.CENTRE, PANEL, Vector2.Zero);
            panelImage.RaycastTarget = false;
            var panel = panelImage.Owner;
            kit.Title(panel, "Title", UiKeys.HELP_TITLE, KitLayout.TOP, new Vector2(880, 130), new Vector2(0, -120));
            for (var i = 0; i < Rows.Length; i++) Row(kit, panel, i, Rows[i]);
            kit.Body(panel, "Footer", UiKeys.HELP_CLOSE_HINT, KitLayout.BOTTOM, new Vector2(880, 90), new Vector2(0, 90), 34f);

            var help = root.AddComponent(new HelpOverlay());
            // Hide does nothing when the help is not shown, so a repeated click is harmless.
            close.OnClick.AddListener(help.Hide);
            return help;
        }

        /// <summary>
        /// Lays out one shortcut: the key cap spans 60 to 340 from the panel's left edge and the
        /// action text 380 to 940, both centred on the same height.
        /// </summary>
        static void Row(UiKit kit, SceneObject panel, int index, (string keyName, string keyText, string action) row)
        {
            var y = FIRST_ROW - index * ROW;
            var capImage = KitLayout.Panel(panel, "Key " + index, KitLayout.TOP_LEFT, KEY_CAP, new Vector2(60 + KEY_CAP.X * 0.5f, y), KitColors.RAISED, 24f);
            // The cap lies over the panel and would otherwise take the click meant for the scrim.
            capImage.RaycastTarget = false;
            var cap = capImage.Owner;
            // Tested before the plain key name, because the marker is not null either and would be
            // printed as the word "arrows".
            if (row.keyName == ARROWS)
            {
                KitLayout.Icon(cap, "Left", ShortcutIcons.ArrowLeft, KitLayout.CENTRE, 60f, new Vector2(-45, 0), KitColors.TEXT);
                KitLayout.Icon(cap, "Right", ShortcutIcons.ArrowRight, KitLayout.CENTRE, 60f, new Vector2(45, 0), KitColors.TEXT);
            }
            else if (row.keyName != null)
            {
                // A key name is the same in every language, so it is set as plain text in the
                // Latin body font and has no sheet key.
                var text = KitLayout.Place(cap, "Text", KitLayout.CENTRE, KEY_CAP, Vector2.Zero)
                    .AddComponent(new UiText { Text = row.keyName, FontSize = 40f, Color = KitColors.TEXT, Alignment = TextAlignment.MiddleCenter, RaycastTarget = false, WordWrap = false });
                text.Font = LocalizationFonts.Pick(kit.GameConfig, LocalizationFonts.BODY_LATIN);
            }
            else
            {
                // Here the key's name is a sheet key, so the kit's body text is used. Wrapping is
                // off to keep the name on one line in the cap.
                kit.Body(cap, "Text", row.keyText, KitLayout.CENTRE, KEY_CAP, Vector2.Zero, 36f, KitColors.TEXT).WordWrap = false;
            }
            kit.Body(panel, "Action " + index, row.action, KitLayout.TOP_LEFT, new Vector2(560, ROW), new Vector2(380 + 280, y),
                38f, KitColors.TEXT, TextAlignment.MiddleLeft);
        }
    }
}
