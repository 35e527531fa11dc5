using Platform.AR;
using Platform.Media;
using Platform.Permissions;
using Platform.Services;
using Utils;

namespace UI
{
    /// <summary>
    /// The device services the screens use: runtime permissions, the gallery, the share sheet and the cameras.
    /// Each is made on first use (permissions kept in the data folder, the gallery in the user's
    /// pictures folder); the start-up code or a test sets its own before the screens run.
    /// </summary>
    public static class DeviceServices
    {
        static PermissionService _permissions;
        static Gallery _gallery;
        static ShareSheet _share;
        static ICameraCatalog _cameras;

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

        /// <summary>The webcams and the virtual camera device the settings offer; none unless the start-up sets the machine's.</summary>
        public static ICameraCatalog Cameras
        {
            get => _cameras ??= NoCameras.Instance;
            set => _cameras = value;
        }

        /// <summary>Forgets them all; the next use makes them again.</summary>
        public static void Reset()
        {
            _cameras = null;
            _permissions = null;
            _gallery = null;
            _share = null;
        }
    }
}
