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
        public const string PERMISSION_OK = "OKBtn";

        public const string ACCESS_SETTINGS = "GotoSettings";
        public const string ACCESS_BACK = "AccessBackButton";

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

        public const string QUIT_YES = "Yes";
        public const string QUIT_NO = "No";

        public const string SELF_TIMER = "SelfTimerButton";
        public const string COUNTDOWN_CANCEL = "CountdownCancel";
        public const string HELP_CLOSE = "HelpClose";
    }
}
