/*
 * Gives code one compile-checked constant for each text key, so that a mistyped name fails the
 * build while a mistyped string would not. Builders such as TextPromptBuilder pass these keys to
 * the kit when they create a text, and VideoScreen picks one at run time for a notice. The value,
 * not the C# name, is what has to match the sheets, so a changed value needs the same change
 * there. Constants are copied into the assemblies that use them, so those have to be rebuilt after
 * a change as well.
 */
namespace UI
{
    /// <summary>The sheet keys of the screens' texts (the sheets are in the app's "Localization" folder).</summary>
    public static class UiKeys
    {
        /// <summary>
        /// The value is the constant's name in lower case, as in PERM_TITLE and "perm_title", with
        /// three exceptions: BACK, CANCEL and OK take the prefix "common_", NEW_MASK_ becomes
        /// "newmask_", and SELF_TIMER_ becomes "selftimer_". Search the sheets for the value, since
        /// the name alone would miss these.
        /// </summary>
        public const string BACK = "common_back";

        public const string PERM_TITLE = "perm_title";
        public const string PERM_BODY = "perm_body";
        public const string PERM_CAMERA = "perm_camera";
        public const string PERM_MICROPHONE = "perm_microphone";
        public const string PERM_GALLERY = "perm_gallery";
        public const string PERM_OK = "perm_ok";
        /// <summary>
        /// The three states are worded without naming a permission, so they stay separate from the
        /// PERM_CAMERA, PERM_MICROPHONE and PERM_GALLERY labels.
        /// </summary>
        public const string PERM_STATE_ALLOWED = "perm_state_allowed";
        public const string PERM_STATE_DENIED = "perm_state_denied";
        public const string PERM_STATE_BLOCKED = "perm_state_blocked";
        /// <summary>
        /// The camera is the one permission with "needs" texts here: a plain one, one for denied
        /// and one for blocked, which parallel the state keys above.
        /// </summary>
        public const string PERM_NEEDS_CAMERA = "perm_needs_camera";
        public const string PERM_NEEDS_CAMERA_DENIED = "perm_needs_camera_denied";
        public const string PERM_NEEDS_CAMERA_BLOCKED = "perm_needs_camera_blocked";
        public const string PERM_READY = "perm_ready";

        /// <summary>
        /// Camera, microphone and gallery each have a title and a body here, so a further kind of
        /// access needs a pair of keys; ACCESS_SETTINGS names no kind.
        /// </summary>
        public const string ACCESS_CAMERA_TITLE = "access_camera_title";
        public const string ACCESS_CAMERA_BODY = "access_camera_body";
        public const string ACCESS_MICROPHONE_TITLE = "access_microphone_title";
        public const string ACCESS_MICROPHONE_BODY = "access_microphone_body";
        public const string ACCESS_GALLERY_TITLE = "access_gallery_title";
        public const string ACCESS_GALLERY_BODY = "access_gallery_body";
        public const string ACCESS_SETTINGS = "access_settings";

        public const string PREVIEW_SAVE = "preview_save";
        public const string PREVIEW_SHARE = "preview_share";
        public const string PREVIEW_SAVED = "preview_saved";
        public const string PREVIEW_SAVED_BUTTON = "preview_saved_button";
        public const string GALLERY_DISK_FULL = "gallery_disk_full";
        public const string GALLERY_NOT_WRITTEN = "gallery_not_written";
        public const string PHOTO_NOT_WRITTEN = "photo_not_written";
        /// <summary>
        /// VideoScreen.NoSoundKey chooses among these three by the recording's sound problem.
        /// MicrophoneFailed, for example, gives "video_no_sound_microphone_failed", which Execute
        /// shows as a notice once playback has started. A problem without a case there gives null
        /// and no notice, so a new reason needs both a key here and a case in that switch.
        /// </summary>
        public const string VIDEO_NO_SOUND_NO_MICROPHONE = "video_no_sound_no_microphone";
        public const string VIDEO_NO_SOUND_MICROPHONE_FAILED = "video_no_sound_microphone_failed";
        public const string VIDEO_NO_SOUND_NOT_ALLOWED = "video_no_sound_not_allowed";

        public const string SHARE_SAVED_COPIED_VIDEO = "share_saved_copied_video";
        public const string SHARE_SAVED_FIRST = "share_saved_first";
        public const string SHARE_COPY = "share_copy";
        public const string SHARE_FOLDER = "share_folder";
        public const string SHARE_OPEN_WITH = "share_open_with";
        /// <summary>
        /// Stands among the share texts but is a common key: TextPromptBuilder puts it on the
        /// prompt's cancel button too, so its wording must not speak of sharing.
        /// </summary>
        public const string CANCEL = "common_cancel";
        /// <summary>
        /// The copied message has one key for a photo and one for a video, while the failure keys
        /// below name neither, so their wording has to suit both.
        /// </summary>
        public const string SHARE_COPIED_PHOTO = "share_copied_photo";
        public const string SHARE_COPIED_VIDEO = "share_copied_video";
        public const string SHARE_COPY_FAILED = "share_copy_failed";
        public const string SHARE_FOLDER_EMPTY = "share_folder_empty";
        public const string SHARE_FOLDER_FAILED = "share_folder_failed";
        public const string SHARE_OPEN_FAILED = "share_open_failed";
        public const string SHARE_FILE_MISSING = "share_file_missing";
        public const string LINK_OPEN_FAILED = "link_open_failed";
        public const string FACE_TRACKING_UNAVAILABLE = "face_tracking_unavailable";
        public const string USER_MASK_BROKEN = "user_mask_broken";
        public const string USER_MASK_KEPT = "user_mask_kept";

        public const string UNLOCK_TITLE = "unlock_title";
        public const string UNLOCK_BODY = "unlock_body";
        public const string UNLOCK_PLAY = "unlock_play";

        /// <summary>
        /// The value has no underscore between "new" and "mask"; a key written as "new_mask_title"
        /// would not be this one.
        /// </summary>
        public const string NEW_MASK_TITLE = "newmask_title";
        public const string NEW_MASK_BODY = "newmask_body";
        public const string NEW_MASK_TRY = "newmask_try";
        public const string NEW_MASK_LATER = "newmask_later";
        public const string NEW_MASK_COUNTER = "newmask_counter";
        public const string NEW_MASK_SKIP_ALL = "newmask_skip_all";

        public const string QUIT_TITLE = "quit_title";
        /// <summary>
        /// UiNames has a QUIT_YES as well, with the value "Yes". That one names the element and
        /// this one is the key of a text; both are strings, so the compiler does not notice when
        /// they are swapped.
        /// </summary>
        public const string QUIT_YES = "quit_yes";
        public const string QUIT_NO = "quit_no";

        public const string LOADING_LOGO = "loading_logo";
        public const string LOADING_BODY = "loading_body";

        // The keyboard help, the self-timer and its countdown.
        public const string HELP_TITLE = "help_title";
        /// <summary>
        /// The two HELP_KEY_ entries are for the space key and the wheel; the HELP_ entries after
        /// them go by action or purpose.
        /// </summary>
        public const string HELP_KEY_SPACE = "help_key_space";
        public const string HELP_KEY_WHEEL = "help_key_wheel";
        public const string HELP_PHOTO = "help_photo";
        public const string HELP_VIDEO = "help_video";
        public const string HELP_MASKS = "help_masks";
        public const string HELP_FULLSCREEN = "help_fullscreen";
        public const string HELP_BACK = "help_back";
        public const string HELP_HELP = "help_help";
        public const string HELP_FOCUS = "help_focus";
        public const string HELP_PRESS = "help_press";
        public const string HELP_CLOSE_HINT = "help_close_hint";
        /// <summary>
        /// As with the new mask keys, the value joins two words of the name: SELF_TIMER_OFF is
        /// "selftimer_off".
        /// </summary>
        public const string SELF_TIMER_OFF = "selftimer_off";
        public const string SELF_TIMER_ON = "selftimer_on";
        public const string COUNTDOWN_CANCEL = "countdown_cancel";

        // The start screen's texts.
        public const string HINT_SWIPE = "hint_swipe";
        public const string HINT_TAP = "hint_tap";
        public const string LOGO_ZENDAR = "logo_zendar";
        public const string START_MORE_MASKS = "start_more_masks";
        public const string START_RECORDING = "start_recording";
        public const string WATERMARK = "watermark";

        // The settings screen, the camera list and their prompts.
        public const string OK = "common_ok";
        public const string SETTINGS_TITLE = "settings_title";
        /// <summary>
        /// The camera has separate keys by place: PERM_CAMERA for the permissions,
        /// ACCESS_CAMERA_TITLE for the access texts, this one for the settings and CAMERA_TITLE for
        /// the list. Changing the text of one leaves the others as they are.
        /// </summary>
        public const string SETTINGS_CAMERA = "settings_camera";
        public const string SETTINGS_MIRROR = "settings_mirror";
        public const string SETTINGS_SAVE_UNMIRRORED = "settings_save_unmirrored";
        public const string SETTINGS_MICROPHONE = "settings_microphone";
        public const string SETTINGS_LANGUAGE = "settings_language";
        public const string SETTINGS_VIRTUAL_CAMERA = "settings_virtual_camera";
        public const string SETTINGS_GALLERY = "settings_gallery";
        public const string SETTINGS_SHOW_FOLDER = "settings_show_folder";
        public const string SETTINGS_MASKS_FOLDER = "settings_masks_folder";
        public const string SETTINGS_MASKS_FOLDER_FAILED = "settings_masks_folder_failed";
        public const string SETTINGS_SERVERS = "settings_servers";
        public const string SETTINGS_COLLECTOR = "settings_collector";
        public const string SETTINGS_GAME_STATE = "settings_game_state";
        public const string SETTINGS_SECRETS = "settings_secrets";
        public const string SETTINGS_SECRETS_VALUE = "settings_secrets_value";
        public const string SETTINGS_ON = "settings_on";
        public const string SETTINGS_OFF = "settings_off";
        /// <summary>
        /// Used outside the settings too: TextPromptBuilder creates the prompt's field text with
        /// this key, so a change to its sheet entry also reaches the prompt.
        /// </summary>
        public const string SETTINGS_VALUE = "settings_value";
        public const string SETTINGS_DEFAULT_MICROPHONE = "settings_default_microphone";
        public const string SETTINGS_NO_MICROPHONE = "settings_no_microphone";
        public const string SETTINGS_LOOPBACK = "settings_loopback";
        public const string SETTINGS_NEXT_START = "settings_next_start";
        public const string SETTINGS_FOLDER_EMPTY = "settings_folder_empty";
        public const string SETTINGS_VCAM_FOUND = "settings_vcam_found";
        public const string SETTINGS_VCAM_MISSING = "settings_vcam_missing";
        public const string SETTINGS_LANGUAGE_SYSTEM = "settings_language_system";
        public const string CAMERA_TITLE = "camera_title";
        public const string CAMERA_AUTO = "camera_auto";
        /// <summary>
        /// Has a second use as the title with which TextPromptBuilder creates the prompt, so the
        /// wording has to work both as a choice and as a heading.
        /// </summary>
        public const string CAMERA_VIDEO_FILE = "camera_video_file";
        public const string CAMERA_SYNTHETIC = "camera_synthetic";
        public const string CAMERA_GONE = "camera_gone";
        public const string CAMERA_FILE_VALUE = "camera_file_value";
        public const string MICROPHONE_TITLE = "microphone_title";
        public const string LANGUAGE_TITLE = "language_title";
        public const string CAMERA_BODY = "camera_body";
        public const string MICROPHONE_BODY = "microphone_body";
        public const string LANGUAGE_BODY = "language_body";
        /// <summary>
        /// The body with which TextPromptBuilder creates the prompt. The host and picture prompts
        /// have body keys of their own, PROMPT_HOST_BODY and PROMPT_PICTURE_BODY.
        /// </summary>
        public const string PROMPT_VIDEO_BODY = "prompt_video_body";
        public const string PROMPT_HOST_BODY = "prompt_host_body";
        /// <summary>
        /// TextPromptBuilder gives this key to the problem line, which starts hidden;
        /// PROMPT_NOT_A_URL is the separate text for an address.
        /// </summary>
        public const string PROMPT_NOT_A_FILE = "prompt_not_a_file";
        public const string CAMERA_DROPPED = "camera_dropped";
        public const string PROMPT_NOT_A_URL = "prompt_not_a_url";
        public const string CAMERA_TOO_LARGE = "camera_too_large";

        // The background and the skin smoothing: settings rows, their lists, the start screen's control, notices.
        public const string SETTINGS_BACKGROUND = "settings_background";
        public const string SETTINGS_SMOOTHING = "settings_smoothing";
        public const string BACKGROUND_TITLE = "background_title";
        public const string BACKGROUND_BODY = "background_body";
        public const string BACKGROUND_NONE = "background_none";
        /// <summary>
        /// The list tells light from strong blur, and BACKGROUND_BLUR_VALUE is a third key, whereas
        /// the start screen has the single START_BACKGROUND_BLUR. Another strength would need a key
        /// here but not there.
        /// </summary>
        public const string BACKGROUND_BLUR_LIGHT = "background_blur_light";
        public const string BACKGROUND_BLUR_STRONG = "background_blur_strong";
        public const string BACKGROUND_BLUR_VALUE = "background_blur_value";
        public const string BACKGROUND_PICTURE_VALUE = "background_picture_value";
        public const string BACKGROUND_PICTURE_FILE = "background_picture_file";
        public const string BACKGROUND_COLOUR = "background_colour";
        public const string BACKGROUND_STUDIO = "background_studio";
        public const string BACKGROUND_SUNSET = "background_sunset";
        public const string BACKGROUND_LEAVES = "background_leaves";
        public const string PROMPT_PICTURE_BODY = "prompt_picture_body";
        public const string SMOOTHING_TITLE = "smoothing_title";
        public const string SMOOTHING_BODY = "smoothing_body";
        /// <summary>
        /// Smoothing has its own "off", apart from SETTINGS_OFF, so the two can be worded
        /// differently in a language that needs it.
        /// </summary>
        public const string SMOOTHING_OFF = "smoothing_off";
        public const string SMOOTHING_LIGHT = "smoothing_light";
        public const string SMOOTHING_MEDIUM = "smoothing_medium";
        public const string SMOOTHING_STRONG = "smoothing_strong";
        /// <summary>
        /// These four follow the kinds of background, none, blur, picture and colour, rather than
        /// the single choices of the list.
        /// </summary>
        public const string START_BACKGROUND_NONE = "start_background_none";
        public const string START_BACKGROUND_BLUR = "start_background_blur";
        public const string START_BACKGROUND_PICTURE = "start_background_picture";
        public const string START_BACKGROUND_COLOUR = "start_background_colour";
        public const string HELP_BACKGROUND = "help_background";
        public const string BACKGROUND_PICTURE_UNUSABLE = "background_picture_unusable";
        public const string BACKGROUND_UNAVAILABLE = "background_unavailable";
    }
}
