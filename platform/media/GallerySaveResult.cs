using Platform.Permissions;

namespace Platform.Media
{
    /// <summary>
    /// The answer of a gallery save: the gallery permission's state, and where the file went.
    /// A save is done only when the permission is granted and the copy succeeded.
    /// </summary>
    public readonly struct GallerySaveResult
    {
        public GallerySaveResult(PermissionState permission, string savedPath, string error, bool diskFull = false)
        {
            Permission = permission;
            SavedPath = savedPath;
            Error = error;
            DiskFull = diskFull;
        }

        public PermissionState Permission { get; }

        /// <summary>The file in the album; null when nothing was saved.</summary>
        public string SavedPath { get; }

        /// <summary>Why nothing was saved; null when it was.</summary>
        public string Error { get; }

        /// <summary>Nothing was saved because the disk with the album is full.</summary>
        public bool DiskFull { get; }

        public bool Saved => SavedPath != null;

        /// <summary>The permission allowed the save, and yet the file could not be written.</summary>
        public bool WriteFailed => Permission == PermissionState.Granted && !Saved;

        public override string ToString() => Saved ? "saved " + SavedPath : Permission + ": " + Error;
    }
}
