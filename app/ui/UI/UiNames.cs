/*
 * Fixes the names that connect the screens with the scripts that tap them. A builder passes a
 * constant as the name of the button it creates, as TextPromptBuilder does with PROMPT_OK and
 * PROMPT_CANCEL, and a script looks the element up by the same string. Renaming a constant is
 * harmless to scripts, but changing its value breaks those that still use the old one.
 */
namespace UI
{
    /// <summary>
    /// Names of the elements a user can tap, by which scripted runs find them. Each is unique in the
    /// scene; the README lists them.
    /// </summary>
    public static class UiNames
    {
        public const string ZENDAR_BUTTON = "ZendarBtn";

        public const string PERMISSION_CAMERA = "CameraBtn";
        public const string PERMISSION_MICROPHONE = "MicroBtn";
        public const string PERMISSION_GALLERY = "GalleryBtn";
        /// <summary>
        /// Differs from PROMPT_OK, "PromptOkButton", because both buttons belong to the same scene
        /// and a shared name would be ambiguous.
        /// </summary>
        public const string PERMISSION_OK = "OKBtn";

        public const string ACCESS_SETTINGS = "GotoSettings";
        public const string ACCESS_BACK = "AccessBackButton";

        /// <summary>
        /// Photo and video offer the same three actions, so the screen's name is part of each
        /// value; a bare "BackButton" would not tell which screen is meant.
        /// </summary>
        public const string PHOTO_BACK = "PhotoBackButton";
        public const string PHOTO_SAVE = "PhotoSaveButton";
        public const string PHOTO_SHARE = "PhotoShareButton";

        public const string VIDEO_BACK = "VideoBackButton";
        public const string VIDEO_SAVE = "VideoSaveButton";
        public const string VIDEO_SHARE = "VideoShareButton";

        public const string SHARE_COPY = "ShareCopyButton";
        public const string SHARE_FOLDER = "ShareFolderButton";
        public const string SHARE_OPEN_WITH = "ShareOpenWithButton";
        public const string SHARE_CLOSE = "ShareCloseButton";

        public const string UNLOCK_PLAY = "UnlockBtn";
        public const string UNLOCK_BACK = "BackBtn";

        public const string NEW_MASK_TRY = "TryButton";
        public const string NEW_MASK_BACK = "NewMaskBackButton";
        public const string NEW_MASK_SKIP_ALL = "NewMaskSkipAll";

        public const string START_CAMERA = "CameraChoiceButton";
        public const string START_SETTINGS = "SettingsButton";
        public const string START_BACKGROUND = "BackgroundButton";

        /// <summary>
        /// UiKeys has constants with these same names for the texts: SETTINGS_CAMERA is
        /// "SettingsCamera" here and "settings_camera" there. Check the class when copying a line.
        /// </summary>
        public const string SETTINGS_CAMERA = "SettingsCamera";
        public const string SETTINGS_MIRROR = "SettingsMirror";
        public const string SETTINGS_BACKGROUND = "SettingsBackground";
        public const string SETTINGS_SMOOTHING = "SettingsSmoothing";
        public const string SETTINGS_SAVE_UNMIRRORED = "SettingsSaveUnmirrored";
        public const string SETTINGS_MICROPHONE = "SettingsMicrophone";
        public const string SETTINGS_LANGUAGE = "SettingsLanguage";
        public const string SETTINGS_VIRTUAL_CAMERA = "SettingsVirtualCamera";
        public const string SETTINGS_SHOW_FOLDER = "SettingsShowFolder";
        public const string SETTINGS_MASKS_FOLDER = "SettingsMasksFolder";
        public const string SETTINGS_COLLECTOR = "SettingsCollector";
        public const string SETTINGS_GAME_STATE = "SettingsGameState";
        public const string SETTINGS_BACK = "SettingsBackButton";

        /// <summary>The lines of the choice list: "ChoiceOption 0" … "ChoiceOption 11".</summary>
        public const string CHOICE_OPTION = "ChoiceOption";
        /// <summary>
        /// Without a number, unlike the lines, since the list has one back button.
        /// </summary>
        public const string CHOICE_BACK = "ChoiceBackButton";

        public const string PROMPT_OK = "PromptOkButton";
        public const string PROMPT_CANCEL = "PromptCancelButton";

        /// <summary>
        /// So short and general that another element could easily take the same name; keep "Yes"
        /// and "No" for the quit question.
        /// </summary>
        public const string QUIT_YES = "Yes";
        public const string QUIT_NO = "No";

        public const string SELF_TIMER = "SelfTimerButton";
        public const string COUNTDOWN_CANCEL = "CountdownCancel";
        public const string HELP_CLOSE = "HelpClose";
    }
}
