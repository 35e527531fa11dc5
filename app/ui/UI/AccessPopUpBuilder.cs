/*
 * Builds the hidden access popup: a scrim, a centred panel, one explanation per permission and two
 * buttons. The explanations for camera, microphone and gallery lie over each other on the same
 * panel and start inactive, while the buttons below them are shared. Build hands all these parts
 * to one AccessPopUpiOS component on the root and returns it, so the caller works with the popup
 * through that component.
 */
using System.Numerics;
using Platform.Render;
using Platform.Scene;
using UI.Kit;
using UI.Permissions;

namespace UI
{
    /// <summary>The access popup: one explaining panel per permission, back and open-settings.</summary>
    public static class AccessPopUpBuilder
    {
        static readonly Vector2 PANEL = new Vector2(920, 1180);
        static readonly Vector2 BUTTON = new Vector2(800, UiKit.BUTTON_HEIGHT);

        public static AccessPopUpiOS Build(UiKit kit, SceneObject parent)
        {
            var root = ScreenRoots.Hidden(parent, "AccessPopUp");
            KitLayout.Scrim(root);
            var panel = KitLayout.Panel(root, "Panel", KitLayout.CENTRE, PANEL, Vector2.Zero).Owner;

            var camera = Explanation(kit, panel, "CameraPopUp", KitIcons.Camera, UiKeys.ACCESS_CAMERA_TITLE, UiKeys.ACCESS_CAMERA_BODY);
            var micro = Explanation(kit, panel, "MicrophonePopUp", KitIcons.Microphone, UiKeys.ACCESS_MICROPHONE_TITLE, UiKeys.ACCESS_MICROPHONE_BODY);
            var gallery = Explanation(kit, panel, "GalleryPopUp", KitIcons.Gallery, UiKeys.ACCESS_GALLERY_TITLE, UiKeys.ACCESS_GALLERY_BODY);

            // The buttons hang from the panel's bottom edge with their centres 330 and 130 above
            // it. The explanation's body ends 650 below the top, which is 530 above the bottom of
            // the 1180 high panel.
            var settings = kit.Button(panel, UiNames.ACCESS_SETTINGS, ButtonStyle.Primary, UiKeys.ACCESS_SETTINGS, KitIcons.Settings,
                KitLayout.BOTTOM, BUTTON, new Vector2(0, 330));
            var back = kit.Button(panel, UiNames.ACCESS_BACK, ButtonStyle.Secondary, UiKeys.BACK, KitIcons.Back,
                KitLayout.BOTTOM, BUTTON, new Vector2(0, 130));

            return root.AddComponent(new AccessPopUpiOS
            {
                back = back,
                gotoSettings = settings,
                cameraPopUp = camera,
                microphonePopUp = micro,
                galleryPopUp = gallery,
            });
        }

        static SceneObject Explanation(UiKit kit, SceneObject panel, string name, Sprite icon, string titleKey, string bodyKey)
        {
            var o = KitLayout.Stretch(panel, name);
            KitLayout.Badge(o, "Badge", icon, KitLayout.TOP, 170, new Vector2(0, -160));
            kit.Title(o, "Title", titleKey, KitLayout.TOP, new Vector2(840, 120), new Vector2(0, -330), 56f);
            kit.Body(o, "Body", bodyKey, KitLayout.TOP, new Vector2(800, 260), new Vector2(0, -520));
            // Starts hidden because its siblings fill the same area: two active at once would draw
            // their icons and texts over each other.
            o.SetActive(false);
            return o;
        }
    }
}
