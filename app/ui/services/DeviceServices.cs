using Platform.Media;
using Platform.Permissions;
using Platform.Services;
using Utils;

namespace UI
{
    /// <summary>
    /// The device services the screens use: runtime permissions, the gallery and the share sheet.
    /// Each is made on first use (permissions kept in the data folder, the gallery in the user's
    /// pictures folder); the start-up code or a test sets its own before the screens run.
    /// </summary>
    public static class DeviceServices
    {
        static PermissionService _permissions;
        static Gallery _gallery;
        static ShareSheet _share;

        public static PermissionService Permissions
        {
            get => _permissions ??= new PermissionService(DataPaths.Persistent);
            set => _permissions = value;
        }

        /// <summary>Made over <see cref="Permissions"/>, so that saving sees the same answers as the screens.</summary>
        public static Gallery Gallery
        {
            get => _gallery ??= new Gallery(PicturesFolder.Path, Permissions);
            set => _gallery = value;
        }

        public static ShareSheet Share
        {
            get => _share ??= new ShareSheet();
            set => _share = value;
        }

        /// <summary>Forgets all three; the next use makes them again.</summary>
        public static void Reset()
        {
            _permissions = null;
            _gallery = null;
            _share = null;
        }
    }
}
