using System.IO;
using App.Boot;
using Lib.Async;
using Platform.Media;
using Platform.Permissions;
using UI.Permissions;

namespace UI
{
    /// <summary>
    /// The gallery copy of one photo or video: made once, by Save or by a share that hands the file
    /// out (a program or the clipboard gets the gallery's file, which stays, not the app's own copy,
    /// which the next photo replaces or back deletes).
    /// </summary>
    public sealed class PreviewSave
    {
        readonly AppServices _services;
        readonly string _source;
        readonly string _pattern;
        readonly AccessPopUpiOS _accessPopUp;
        readonly PreviewButtons _buttons;

        /// <param name="buttons">Their save button shows "Saved" once the gallery has the file, whichever way it got there.</param>
        public PreviewSave(AppServices services, string source, string pattern, AccessPopUpiOS accessPopUp, PreviewButtons buttons = null)
        {
            _services = services;
            _source = source;
            _pattern = pattern;
            _accessPopUp = accessPopUp;
            _buttons = buttons;
        }

        /// <summary>The file in the album; null until saved.</summary>
        public string SavedPath { get; private set; }

        public bool IsSaved => SavedPath != null && File.Exists(SavedPath);

        /// <summary>Saves into the album as <see cref="GallerySaving.SaveOrAsk"/> does; true when the file is there now.</summary>
        public async Routine<(PermissionState answer, bool saved)> Save()
        {
            var (answer, result) = await SaveOnce();
            return (answer, result.HasValue && result.Value.Saved);
        }

        async Routine<(PermissionState answer, GallerySaveResult? result)> SaveOnce()
        {
            var (answer, result) = await GallerySaving.SaveOrAsk(_services, _source, _pattern, _accessPopUp);
            if (result.HasValue && result.Value.Saved)
            {
                SavedPath = result.Value.SavedPath;
                _buttons?.MarkSaved();
            }
            return (answer, result);
        }

        /// <summary>
        /// The gallery's file to hand out, saved first when it is not yet (<c>savedNow</c>). Null when
        /// it could not be saved: the permission's popup or question said why, or a failed save
        /// (<c>failed</c>, with the permission given).
        /// </summary>
        public async Routine<(string path, bool savedNow, bool failed)> GalleryFile()
        {
            if (IsSaved) return (SavedPath, false, false);
            var (_, result) = await SaveOnce();
            if (!result.HasValue) return (null, false, false);
            return result.Value.Saved ? (SavedPath, true, false) : (null, false, true);
        }
    }
}
