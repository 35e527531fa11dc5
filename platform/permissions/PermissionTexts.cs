namespace Platform.Permissions
{
    /// <summary>The words the dialog and the settings page show for a permission.</summary>
    public static class PermissionTexts
    {
        /// <summary>A short name for the settings page: "Camera", "Microphone", "Storage".</summary>
        public static string Label(string permission) => permission switch
        {
            PermissionNames.CAMERA => "Camera",
            PermissionNames.MICROPHONE => "Microphone",
            PermissionNames.GALLERY => "Storage",
            _ => ShortName(permission),
        };

        /// <summary>The dialog's question, e.g. "Allow Mofeo to use the camera?".</summary>
        public static string Question(string permission, string appName) => permission switch
        {
            PermissionNames.CAMERA => "Allow " + appName + " to use the camera to take photos and videos?",
            PermissionNames.MICROPHONE => "Allow " + appName + " to record sound?",
            PermissionNames.GALLERY => "Allow " + appName + " to save photos and videos on this device?",
            _ => "Allow " + appName + " the permission " + ShortName(permission) + "?",
        };

        // "android.permission.READ_CONTACTS" -> "READ_CONTACTS"
        static string ShortName(string permission)
        {
            var dot = permission.LastIndexOf('.');
            return dot >= 0 && dot < permission.Length - 1 ? permission.Substring(dot + 1) : permission;
        }
    }
}
