/*
 * Creates the objects of the permission screen and returns a PermissionsScreen component that
 * holds them. Build adds the background and texts, gets a button and an answer text from Row for
 * each permission, then adds Continue and the component. No permission is checked here: Row leaves
 * the check mark and the answer hidden, and PermissionsScreen polls the permissions and shows the
 * answers once it runs.
 */
using System.Numerics;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using UI.Kit;
using UI.Permissions;

namespace UI
{
    /// <summary>
    /// The permissions screen: a title and explanation, one row per permission with its answer, a
    /// line on what Continue needs, and Continue.
    /// </summary>
    public static class PermissionsScreenBuilder
    {
        static readonly Vector2 ROW = new Vector2(860, UiKit.BUTTON_HEIGHT + 8);
        static readonly Vector2 STATE = new Vector2(300, 70);

        /// <summary>A refused answer, light enough to read on a raised button.</summary>
        public static readonly Color REFUSED = Color.FromHex("#FF9E94");

        public static PermissionsScreen Build(UiKit kit, SceneObject parent, AccessPopUpiOS popup)
        {
            var root = ScreenRoots.Hidden(parent, "PermissionsScreen");
            KitLayout.Fill(root, "Background", KitColors.BACKGROUND);
            kit.Title(root, "Title", UiKeys.PERM_TITLE, KitLayout.TOP, new Vector2(920, 130), new Vector2(0, -380));
            kit.Body(root, "Body", UiKeys.PERM_BODY, KitLayout.TOP, new Vector2(880, 300), new Vector2(0, -590));

            // The row centres are 220 apart (40, -180, -400), which must stay more than ROW.Y or
            // the rows touch.
            var (camera, cameraState) = Row(kit, root, UiNames.PERMISSION_CAMERA, UiKeys.PERM_CAMERA, KitIcons.Camera, 40);
            var (micro, microState) = Row(kit, root, UiNames.PERMISSION_MICROPHONE, UiKeys.PERM_MICROPHONE, KitIcons.Microphone, -180);
            var (gallery, galleryState) = Row(kit, root, UiNames.PERMISSION_GALLERY, UiKeys.PERM_GALLERY, KitIcons.Gallery, -400);
            // Starts on the key ContinueKey gives while the camera has not been asked for, so the
            // line is right before the first poll.
            var needs = kit.Body(root, "ContinueNeeds", UiKeys.PERM_NEEDS_CAMERA, KitLayout.BOTTOM, new Vector2(860, 140), new Vector2(0, 400), 32f);
            var ok = kit.Button(root, UiNames.PERMISSION_OK, ButtonStyle.Primary, UiKeys.PERM_OK, KitIcons.Check,
                KitLayout.BOTTOM, ROW, new Vector2(0, 240));

            return root.AddComponent(new PermissionsScreen
            {
                CameraBtn = camera,
                MicroBtn = micro,
                GalleryBtn = gallery,
                OKBtn = ok,
                AccessPopUpiOS = popup,
                CameraState = cameraState,
                MicroState = microState,
                GalleryState = galleryState,
                ContinueNeeds = needs.Owner.GetComponent<LocalizedText>(),
            });
        }

        // The permission's name after its icon, its answer at the right end ("Allowed" with a check mark).
        static (UiButton, LocalizedText) Row(UiKit kit, SceneObject root, string name, string key, Sprite icon, float y)
        {
            var button = kit.Button(root, name, ButtonStyle.Secondary, key, icon, KitLayout.CENTRE, ROW, new Vector2(0, y));
            var label = button.Owner.Find("Label")?.GetComponent<UiText>();
            if (label != null) label.Alignment = TextAlignment.MiddleLeft;
            var mark = KitLayout.Icon(button.Owner, "Granted", KitIcons.Check, KitLayout.RIGHT, 64, new Vector2(-72, 0), KitColors.ACCENT);
            mark.Owner.SetActive(false);
            button.Owner.AddComponent(new GrantedMark { Button = button, Mark = mark.Owner });
            // The offset is to the text's centre: -130 - 300 / 2 = -280, so its right edge is 130
            // in from the button's end, clear of the 64 wide check mark, which reaches 72 + 32 =
            // 104.
            var state = kit.Body(button.Owner, "State", UiKeys.PERM_STATE_ALLOWED, KitLayout.RIGHT, STATE, new Vector2(-130 - STATE.X * 0.5f, 0), 34f,
                KitColors.ACCENT, TextAlignment.MiddleRight);
            state.WordWrap = false;
            // ShowAnswer leaves the colour alone when the key is unchanged, so the Allowed key and
            // the accent colour set above must stay a pair.
            state.Owner.SetActive(false);
            return (button, state.Owner.GetComponent<LocalizedText>());
        }
    }
}
