/*
 * Builds the photo and the video preview, which share their buttons and saved badge through
 * Controls. Each builder lays the picture first, because later siblings are drawn over earlier
 * ones, then calls Controls and passes the results to a screen component on the root. For the
 * photo, PhotoScreen decides when the black cover shows, takes presses through PreviewButtons and
 * has the badge shown after a save.
 */
using System.Numerics;
using Platform.Anim;
using Platform.Media;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using UI.Kit;
using UI.Permissions;

namespace UI
{
    /// <summary>
    /// The photo and video previews: the picture filling the screen, a round back button at the top,
    /// save and share on a bar at the bottom, and the "saved" badge.
    /// </summary>
    public static class PreviewScreenBuilder
    {
        static readonly Vector2 BAR = new Vector2(1000, 240);
        /// <summary>
        /// Two of these, centred at -245 and 245 in the 1000 wide bar, leave 30 between them and 25
        /// at each end.
        /// </summary>
        static readonly Vector2 BAR_BUTTON = new Vector2(460, UiKit.BUTTON_HEIGHT);
        static readonly Vector2 BADGE = new Vector2(600, 150);
        const float BAR_LABEL = 40f;

        public static PhotoScreen BuildPhoto(UiKit kit, SceneObject parent, AccessPopUpiOS popup)
        {
            var root = ScreenRoots.Hidden(parent, "PhotoScreen");
            var preview = KitLayout.Stretch(root, "Preview").AddComponent(new UiRawImage { RaycastTarget = false });
            // Lies over the preview and under the controls. PhotoScreen turns it on when no
            // picture was handed over and off once it has put the file's texture in the preview.
            var black = KitLayout.Fill(root, "Black", Color.Black).Owner;
            black.SetActive(false);
            var (back, save, share, saved) = Controls(kit, root, UiNames.PHOTO_BACK, UiNames.PHOTO_SAVE, UiNames.PHOTO_SHARE);
            return root.AddComponent(new PhotoScreen
            {
                BackButton = back,
                SaveButton = save,
                ShareButton = share,
                PreviewImage = preview,
                BlackiImage = black,
                savedAnim = saved,
                AccessPopUpiOs = popup,
            });
        }

        public static VideoScreen BuildVideo(UiKit kit, SceneObject parent, AccessPopUpiOS popup)
        {
            var root = ScreenRoots.Hidden(parent, "VideoScreen");
            var previewObject = KitLayout.Stretch(root, "Preview");
            var preview = previewObject.AddComponent(new UiRawImage { RaycastTarget = false });
            var player = previewObject.AddComponent(new VideoPlayer { Looping = true });
            // Four pixels are enough for one flat colour, whatever size it is stretched to.
            var black = new Texture2D(2, 2, "video-black");
            black.Fill(Color.Black);
            var (back, save, share, saved) = Controls(kit, root, UiNames.VIDEO_BACK, UiNames.VIDEO_SAVE, UiNames.VIDEO_SHARE);
            return root.AddComponent(new VideoScreen
            {
                BackButton = back,
                SaveButton = save,
                ShareButton = share,
                Player = player,
                PreviewImage = preview,
                BlackTexture = black,
                savedAnim = saved,
                AccessPopUpiOs = popup,
            });
        }

        /// <summary>
        /// The three buttons have the same type, and so do the three names, so callers must keep
        /// the order back, save, share; a swap would still compile.
        /// </summary>
        static (UiButton back, UiButton save, UiButton share, Animator saved) Controls(UiKit kit, SceneObject root,
            string backName, string saveName, string shareName)
        {
            var back = kit.Button(root, backName, ButtonStyle.Round, null, KitIcons.Back, KitLayout.TOP_LEFT,
                new Vector2(UiKit.ROUND_BUTTON), new Vector2(130, -150));

            var bar = KitLayout.Panel(root, "Bar", KitLayout.BOTTOM, BAR, new Vector2(0, 190), radius: BAR.Y * 0.5f).Owner;
            var save = kit.Button(bar, saveName, ButtonStyle.Primary, UiKeys.PREVIEW_SAVE, KitIcons.Save,
                KitLayout.CENTRE, BAR_BUTTON, new Vector2(-245, 0), BAR_LABEL);
            var share = kit.Button(bar, shareName, ButtonStyle.Secondary, UiKeys.PREVIEW_SHARE, KitIcons.Share,
                KitLayout.CENTRE, BAR_BUTTON, new Vector2(245, 0), BAR_LABEL);

            var badge = KitLayout.Place(root, "SavedBadge", KitLayout.CENTRE, BADGE, Vector2.Zero);
            badge.AddComponent(new UiImage { Sprite = KitSprites.Pill(BADGE), Color = KitColors.PANEL, RaycastTarget = false });
            // With BlocksRaycasts off the badge takes no touches even while it is shown.
            badge.AddComponent(new UiGroup { Alpha = 0, BlocksRaycasts = false });
            KitLayout.Icon(badge, "Icon", KitIcons.Check, KitLayout.LEFT, 72, new Vector2(80, 0), KitColors.ACCENT);
            // At 600 - 170 = 430 wide and centred 50 to the right, the text spans -165 to 265 from
            // the badge's middle; the icon ends at -300 + 80 + 36 = -184, so 19 stays between
            // them.
            var label = kit.Body(badge, "Label", UiKeys.PREVIEW_SAVED, KitLayout.CENTRE, new Vector2(BADGE.X - 170, BADGE.Y),
                new Vector2(50, 0), 42f, KitColors.TEXT);
            label.WordWrap = false;
            var animator = badge.AddComponent(new Animator { States = KitAnimations.SavedBadge });
            badge.SetActive(false);
            return (back, save, share, animator);
        }
    }
}
