using System.Numerics;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using UI.Kit;
using UI.Settings;

namespace UI
{
    /// <summary>
    /// The settings screen: a title with back, a card of what is only shown (gallery folder, the
    /// virtual camera device, the SDK keys), then one line per setting, the server settings last;
    /// with its choice list and prompt over it.
    /// </summary>
    public static class SettingsScreenBuilder
    {
        const float ROW_WIDTH = 1000f;
        const float ROW_HEIGHT = 96f;
        const float ROW_STEP = 108f;
        const float GAP = ROW_STEP - ROW_HEIGHT;
        const float NOTE_HEIGHT = 88f;
        const float LINE_HEIGHT = 80f;
        const float STATUS_HEIGHT = 8f + 2 * LINE_HEIGHT + NOTE_HEIGHT + 8f;
        const float TOP = -252f;

        public static SettingsScreen Build(UiKit kit, SceneObject parent)
        {
            var root = ScreenRoots.Hidden(parent, "SettingsScreen");
            KitLayout.Fill(root, "Background", KitColors.BACKGROUND);
            kit.Title(root, "Title", UiKeys.SETTINGS_TITLE, KitLayout.TOP, new Vector2(640, 130), new Vector2(0, -150), 56f);
            var back = kit.Button(root, UiNames.SETTINGS_BACK, ButtonStyle.Round, null, KitIcons.Back,
                KitLayout.TOP_LEFT, new Vector2(UiKit.ROUND_BUTTON), new Vector2(130, -150));

            var screen = new SettingsScreen { backButton = back };

            // What is only shown sits in a card at the top, where a notice may cover it; the buttons
            // start below it. y is the top of the next element throughout.
            var y = TOP;
            KitLayout.Panel(root, "Status", KitLayout.TOP, new Vector2(ROW_WIDTH, STATUS_HEIGHT), new Vector2(0, y - STATUS_HEIGHT * 0.5f), KitColors.PANEL, 32f)
                .RaycastTarget = false;
            screen.gallery = BuildRow(kit, root, "Gallery", UiKeys.SETTINGS_GALLERY, y - 8f, LINE_HEIGHT, tappable: false);
            screen.virtualCameraState = Note(kit, root, "VirtualCameraState", UiKeys.SETTINGS_VCAM_MISSING, y - 8f - LINE_HEIGHT, NOTE_HEIGHT);
            screen.secrets = BuildRow(kit, root, "Secrets", UiKeys.SETTINGS_SECRETS, y - 8f - LINE_HEIGHT - NOTE_HEIGHT, LINE_HEIGHT, tappable: false);
            y -= STATUS_HEIGHT + GAP;

            SettingsRow Row(string name, string key)
            {
                var row = BuildRow(kit, root, name, key, y, ROW_HEIGHT, tappable: true);
                y -= ROW_STEP;
                return row;
            }

            screen.camera = Row(UiNames.SETTINGS_CAMERA, UiKeys.SETTINGS_CAMERA);
            screen.background = Row(UiNames.SETTINGS_BACKGROUND, UiKeys.SETTINGS_BACKGROUND);
            screen.smoothing = Row(UiNames.SETTINGS_SMOOTHING, UiKeys.SETTINGS_SMOOTHING);
            screen.mirror = Row(UiNames.SETTINGS_MIRROR, UiKeys.SETTINGS_MIRROR);
            screen.saveUnmirrored = Row(UiNames.SETTINGS_SAVE_UNMIRRORED, UiKeys.SETTINGS_SAVE_UNMIRRORED);
            screen.microphone = Row(UiNames.SETTINGS_MICROPHONE, UiKeys.SETTINGS_MICROPHONE);
            screen.language = Row(UiNames.SETTINGS_LANGUAGE, UiKeys.SETTINGS_LANGUAGE);
            screen.virtualCamera = Row(UiNames.SETTINGS_VIRTUAL_CAMERA, UiKeys.SETTINGS_VIRTUAL_CAMERA);
            // The album's folder and the folder of the user's masks, side by side.
            var half = (ROW_WIDTH - GAP) * 0.5f;
            screen.showFolderButton = kit.Button(root, UiNames.SETTINGS_SHOW_FOLDER, ButtonStyle.Secondary, UiKeys.SETTINGS_SHOW_FOLDER, KitIcons.Folder,
                KitLayout.TOP, new Vector2(half, ROW_HEIGHT), new Vector2(-(half + GAP) * 0.5f, y - ROW_HEIGHT * 0.5f), 34f);
            screen.masksFolderButton = kit.Button(root, UiNames.SETTINGS_MASKS_FOLDER, ButtonStyle.Secondary, UiKeys.SETTINGS_MASKS_FOLDER, KitIcons.Folder,
                KitLayout.TOP, new Vector2(half, ROW_HEIGHT), new Vector2((half + GAP) * 0.5f, y - ROW_HEIGHT * 0.5f), 34f);
            y -= ROW_STEP;

            kit.Body(root, "Servers", UiKeys.SETTINGS_SERVERS, KitLayout.TOP, new Vector2(ROW_WIDTH - 40, 64), new Vector2(0, y - 32f), 34f,
                KitColors.ACCENT, TextAlignment.MiddleLeft);
            y -= 64f + GAP;
            screen.collector = Row(UiNames.SETTINGS_COLLECTOR, UiKeys.SETTINGS_COLLECTOR);
            screen.gameState = Row(UiNames.SETTINGS_GAME_STATE, UiKeys.SETTINGS_GAME_STATE);
            Note(kit, root, "NextStart", UiKeys.SETTINGS_NEXT_START, y, 64f);

            root.AddComponent(screen);
            screen.choices = ChoiceListBuilder.Build(kit, parent);
            screen.prompt = TextPromptBuilder.Build(kit, parent);
            return screen;
        }

        // A line with the setting's name on the left and its value on the right: a raised pill that
        // changes the setting when tapped, or a plain line that only shows it.
        static SettingsRow BuildRow(UiKit kit, SceneObject parent, string name, string labelKey, float y, float height, bool tappable)
        {
            var o = KitLayout.Place(parent, name, KitLayout.TOP, new Vector2(ROW_WIDTH, height), new Vector2(0, y - height * 0.5f));
            var label = kit.Body(o, "Label", labelKey, KitLayout.LEFT, new Vector2(420, height), new Vector2(40 + 210, 0), 34f,
                KitColors.TEXT, TextAlignment.MiddleLeft);
            label.WordWrap = false;
            var value = kit.Body(o, "Value", UiKeys.SETTINGS_VALUE, KitLayout.RIGHT, new Vector2(520, height - 12), new Vector2(-40 - 260, 0), 30f,
                KitColors.TEXT_MUTED, TextAlignment.MiddleRight);
            var row = o.AddComponent(new SettingsRow { value = value.Owner.GetComponent<LocalizedText>() });
            if (!tappable) return row;
            var background = o.AddComponent(new UiImage { Sprite = KitSprites.Rounded(new Vector2(ROW_WIDTH, height), 32f), Color = KitColors.RAISED });
            row.button = o.AddComponent(new UiButton { TargetGraphic = background, PressedTint = KitColors.PRESSED_TINT, DisabledTint = KitColors.DISABLED_TINT });
            return row;
        }

        // A muted text of the rows' width whose top is at y.
        static LocalizedText Note(UiKit kit, SceneObject parent, string name, string key, float y, float height)
        {
            var text = kit.Body(parent, name, key, KitLayout.TOP, new Vector2(ROW_WIDTH - 40, height), new Vector2(0, y - height * 0.5f), 30f, null, TextAlignment.MiddleLeft);
            return text.Owner.GetComponent<LocalizedText>();
        }
    }
}
