using System.Numerics;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using UI.Kit;
using UI.Settings;

namespace UI
{
    /// <summary>The settings screen: a title with back, then one line per setting, the server settings last; with its choice list and prompt over it.</summary>
    public static class SettingsScreenBuilder
    {
        const float ROW_WIDTH = 1000f;
        const float ROW_HEIGHT = 104f;
        const float ROW_STEP = 118f;
        const float GAP = ROW_STEP - ROW_HEIGHT;
        const float NOTE_HEIGHT = 90f;
        const float TOP = -260f;

        public static SettingsScreen Build(UiKit kit, SceneObject parent)
        {
            var root = ScreenRoots.Hidden(parent, "SettingsScreen");
            KitLayout.Fill(root, "Background", KitColors.BACKGROUND);
            kit.Title(root, "Title", UiKeys.SETTINGS_TITLE, KitLayout.TOP, new Vector2(640, 130), new Vector2(0, -150), 56f);
            var back = kit.Button(root, UiNames.SETTINGS_BACK, ButtonStyle.Round, null, KitIcons.Back,
                KitLayout.TOP_LEFT, new Vector2(UiKit.ROUND_BUTTON), new Vector2(130, -150));

            var y = TOP;
            SettingsRow Row(string name, string key)
            {
                var row = BuildRow(kit, root, name, key, y);
                y -= ROW_STEP;
                return row;
            }

            var screen = new SettingsScreen { backButton = back };
            screen.camera = Row(UiNames.SETTINGS_CAMERA, UiKeys.SETTINGS_CAMERA);
            screen.mirror = Row(UiNames.SETTINGS_MIRROR, UiKeys.SETTINGS_MIRROR);
            screen.saveUnmirrored = Row(UiNames.SETTINGS_SAVE_UNMIRRORED, UiKeys.SETTINGS_SAVE_UNMIRRORED);
            screen.microphone = Row(UiNames.SETTINGS_MICROPHONE, UiKeys.SETTINGS_MICROPHONE);
            screen.language = Row(UiNames.SETTINGS_LANGUAGE, UiKeys.SETTINGS_LANGUAGE);
            screen.virtualCamera = Row(UiNames.SETTINGS_VIRTUAL_CAMERA, UiKeys.SETTINGS_VIRTUAL_CAMERA);
            // y is the top of the next element throughout.
            screen.virtualCameraState = Note(kit, root, "VirtualCameraState", UiKeys.SETTINGS_VCAM_MISSING, y + GAP, NOTE_HEIGHT);
            y -= NOTE_HEIGHT + GAP;

            screen.gallery = BuildRow(kit, root, "Gallery", UiKeys.SETTINGS_GALLERY, y, buttonWidth: 0f);
            y -= ROW_STEP;
            screen.showFolderButton = kit.Button(root, UiNames.SETTINGS_SHOW_FOLDER, ButtonStyle.Secondary, UiKeys.SETTINGS_SHOW_FOLDER, KitIcons.Folder,
                KitLayout.TOP, new Vector2(ROW_WIDTH, ROW_HEIGHT), new Vector2(0, y - ROW_HEIGHT * 0.5f), 36f);
            y -= ROW_STEP + GAP;

            kit.Body(root, "Servers", UiKeys.SETTINGS_SERVERS, KitLayout.TOP, new Vector2(ROW_WIDTH - 40, 64), new Vector2(0, y - 32f), 34f,
                KitColors.ACCENT, TextAlignment.MiddleLeft);
            y -= 64f + GAP;
            screen.collector = Row(UiNames.SETTINGS_COLLECTOR, UiKeys.SETTINGS_COLLECTOR);
            screen.gameState = Row(UiNames.SETTINGS_GAME_STATE, UiKeys.SETTINGS_GAME_STATE);
            screen.secrets = BuildRow(kit, root, "Secrets", UiKeys.SETTINGS_SECRETS, y, buttonWidth: 0f);
            y -= ROW_STEP;
            Note(kit, root, "NextStart", UiKeys.SETTINGS_NEXT_START, y, 64f);

            root.AddComponent(screen);
            screen.choices = ChoiceListBuilder.Build(kit, parent);
            screen.prompt = TextPromptBuilder.Build(kit, parent);
            return screen;
        }

        // A line: a raised pill with the setting's name on the left and its value on the right; tapping
        // it changes the setting, unless it is only shown (buttonWidth 0: no button).
        static SettingsRow BuildRow(UiKit kit, SceneObject parent, string name, string labelKey, float y, float buttonWidth = ROW_WIDTH)
        {
            var o = KitLayout.Place(parent, name, KitLayout.TOP, new Vector2(ROW_WIDTH, ROW_HEIGHT), new Vector2(0, y - ROW_HEIGHT * 0.5f));
            var background = o.AddComponent(new UiImage
            {
                Sprite = KitSprites.Rounded(new Vector2(ROW_WIDTH, ROW_HEIGHT), 32f),
                Color = buttonWidth > 0 ? KitColors.RAISED : KitColors.PANEL,
                RaycastTarget = buttonWidth > 0,
            });
            var label = kit.Body(o, "Label", labelKey, KitLayout.LEFT, new Vector2(420, ROW_HEIGHT), new Vector2(40 + 210, 0), 34f,
                KitColors.TEXT, TextAlignment.MiddleLeft);
            label.WordWrap = false;
            var value = kit.Body(o, "Value", UiKeys.SETTINGS_VALUE, KitLayout.RIGHT, new Vector2(520, ROW_HEIGHT - 12), new Vector2(-40 - 260, 0), 30f,
                KitColors.TEXT_MUTED, TextAlignment.MiddleRight);
            var row = o.AddComponent(new SettingsRow { value = value.Owner.GetComponent<LocalizedText>() });
            if (buttonWidth > 0)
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
