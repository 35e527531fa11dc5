/*
 * Builds the share panel's object tree hidden under the given parent and returns its component. It
 * only lays out and wires the buttons; SharePanel.Execute later shows the root and waits for a
 * click.
 */
using System.Numerics;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using UI.Kit;

namespace UI
{
    /// <summary>The share panel: a sheet at the bottom with its title, the three ways to share and cancel.</summary>
    public static class SharePanelBuilder
    {
        static readonly Vector2 SHEET = new Vector2(1000, 1000);
        static readonly Vector2 BUTTON = new Vector2(860, UiKit.BUTTON_HEIGHT);

        public static SharePanel Build(UiKit kit, SceneObject parent)
        {
            var root = ScreenRoots.Hidden(parent, "SharePanel");
            KitLayout.Scrim(root);
            // The offset places the sheet's centre: 40 + 1000 / 2 = 540 up, which leaves a gap of
            // 40 below its bottom edge.
            var sheet = KitLayout.Panel(root, "Panel", KitLayout.BOTTOM, SHEET, new Vector2(0, 40 + SHEET.Y * 0.5f)).Owner;
            kit.Title(sheet, "Title", UiKeys.PREVIEW_SHARE, KitLayout.TOP, new Vector2(860, 120), new Vector2(0, -90), 56f);

            // The callers pass y in steps of 190, so another way would go at -820 and need a
            // taller SHEET.
            UiButton Way(string name, string key, Sprite icon, float y) =>
                kit.Button(sheet, name, ButtonStyle.Secondary, key, icon, KitLayout.TOP, BUTTON, new Vector2(0, y));
            var copy = Way(UiNames.SHARE_COPY, UiKeys.SHARE_COPY, KitIcons.Copy, -250);
            var folder = Way(UiNames.SHARE_FOLDER, UiKeys.SHARE_FOLDER, KitIcons.Folder, -440);
            var openWith = Way(UiNames.SHARE_OPEN_WITH, UiKeys.SHARE_OPEN_WITH, KitIcons.OpenWith, -630);
            var close = kit.Button(sheet, UiNames.SHARE_CLOSE, ButtonStyle.Primary, UiKeys.CANCEL, KitIcons.Close,
                KitLayout.BOTTOM, BUTTON, new Vector2(0, 120));

            // It sits on the root because Execute activates its own Owner, and all four buttons
            // must be set since Execute subscribes to each without a null check.
            return root.AddComponent(new SharePanel { copyButton = copy, folderButton = folder, openWithButton = openWith, closeButton = close });
        }
    }
}
