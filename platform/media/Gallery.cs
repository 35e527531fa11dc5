using System;
using System.IO;
using Platform.Hosting;
using Platform.Permissions;
using Platform.Services;

namespace Platform.Media
{
    /// <summary>
    /// The device gallery: an album is a folder of that name under the pictures folder. A save
    /// copies the file in whole (the original stays; a copy cut short is never left in the album)
    /// and answers at once with a
    /// <see cref="GallerySaveResult"/>. Without the gallery permission nothing is written and the
    /// result carries the permission's state. A name already in the album gets " (1)", " (2)"…
    /// before its extension. Failures are logged, never thrown.
    /// </summary>
    public sealed class Gallery
    {
        readonly PermissionService _permissions;
        readonly EngineLog _log;

        public Gallery(string picturesFolder, PermissionService permissions, EngineLog log = null)
        {
            PicturesFolder = picturesFolder ?? throw new ArgumentNullException(nameof(picturesFolder));
            _permissions = permissions ?? throw new ArgumentNullException(nameof(permissions));
            _log = log;
        }

        public string PicturesFolder { get; }

        /// <summary>The state of the permission saving needs ("android.permission.WRITE_EXTERNAL_STORAGE").</summary>
        public PermissionState CheckPermission() => _permissions.Check(PermissionNames.GALLERY);

        /// <summary>The folder of an album.</summary>
        public string AlbumFolder(string album) => Path.Combine(PicturesFolder, album);

        /// <summary>Copies <paramref name="sourcePath"/> into <paramref name="album"/> as <paramref name="fileName"/>.</summary>
        public GallerySaveResult Save(string sourcePath, string album, string fileName)
        {
            var permission = CheckPermission();
            if (permission != PermissionState.Granted)
                return new GallerySaveResult(permission, null, "the gallery permission is " + permission);

            if (!IsPlainName(album)) return Fail(permission, "Gallery: bad album name '" + album + "'");
            if (!IsPlainName(fileName)) return Fail(permission, "Gallery: bad file name '" + fileName + "'");
            if (string.IsNullOrEmpty(sourcePath) || !File.Exists(sourcePath))
                return Fail(permission, "Gallery: cannot save " + sourcePath + ": the file does not exist");

            var folder = AlbumFolder(album);
            try
            {
                Directory.CreateDirectory(folder);
                var target = FreeName(folder, fileName);
                // Whole or not at all: a disk that fills up mid-copy leaves no cut-short picture in the album.
                Files.CopyWhole(sourcePath, target);
                return new GallerySaveResult(permission, target, null);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is NotSupportedException)
            {
                return Fail(permission, "Gallery: cannot save " + sourcePath + " into " + folder + ": " + Files.Problem(e), Files.IsDiskFull(e));
            }
        }

        GallerySaveResult Fail(PermissionState permission, string line, bool diskFull = false)
        {
            MediaLog.Of(_log).Error(line);
            return new GallerySaveResult(permission, null, line, diskFull);
        }

        // "mofeo.png", then "mofeo (1).png", "mofeo (2).png", ...
        static string FreeName(string folder, string fileName)
        {
            var path = Path.Combine(folder, fileName);
            if (!File.Exists(path) && !Directory.Exists(path)) return path;
            var stem = Path.GetFileNameWithoutExtension(fileName);
            var extension = Path.GetExtension(fileName);
            for (var n = 1; ; n++)
            {
                path = Path.Combine(folder, stem + " (" + n + ")" + extension);
                if (!File.Exists(path) && !Directory.Exists(path)) return path;
            }
        }

        static bool IsPlainName(string name) =>
            !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." &&
            name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOf('/') < 0 && name.IndexOf('\\') < 0;
    }
}
