namespace Platform.Permissions
{
    /// <summary>The runtime permissions the app uses, by their Android names.</summary>
    public static class PermissionNames
    {
        public const string CAMERA = "android.permission.CAMERA";
        public const string MICROPHONE = "android.permission.RECORD_AUDIO";
        public const string GALLERY = "android.permission.WRITE_EXTERNAL_STORAGE";

        /// <summary>The permissions the settings page always lists, in this order.</summary>
        public static readonly string[] All = { CAMERA, MICROPHONE, GALLERY };
    }
}
