using System;
using System.Globalization;
using App.Boot;
using Lib.Async;
using Platform.Anim;
using Platform.Media;
using Platform.Permissions;
using UI.Permissions;

namespace UI
{
    /// <summary>What the two preview screens share about saving into the gallery.</summary>
    public static class GallerySaving
    {
        public const string ALBUM = "Mofeo";
        public const string PHOTO_FILE_NAME = "mofeo_{0:yyyy_MM_dd_HH_mm_ss_fff}.png";
        public const string VIDEO_FILE_NAME = "mofeo_{0:yyyy_MM_dd_HH_mm_ss_fff}.mp4";

        /// <summary>States of the "saved" badge's animator.</summary>
        public const string SHOW_STATE = "Show";
        public const string SAVED_STATE = "SavedAnim";
        public const float BADGE_SECONDS = 1f;

        /// <summary>The gallery file name for <paramref name="pattern"/> at the local time <paramref name="now"/>.</summary>
        public static string FileName(string pattern, DateTime now) => string.Format(CultureInfo.InvariantCulture, pattern, now);

        /// <summary>
        /// Copies <paramref name="source"/> into the album: the save's result (the permission's state, where
        /// the file went). A copy the permission allowed and the disk did not take is not saved: the
        /// notice says why and what to do.
        /// </summary>
        public static GallerySaveResult Save(AppServices services, string source, string fileName)
        {
            var result = services.Gallery.Save(source, ALBUM, fileName);
            if (result.WriteFailed) Notice.Show(result.DiskFull ? UiKeys.GALLERY_DISK_FULL : UiKeys.GALLERY_NOT_WRITTEN);
            return result;
        }

        /// <summary>
        /// For a save answered should-ask: asks for the gallery permission, as a phone's gallery does
        /// when it saves, and saves once it is granted. The result of that save; null when the permission was not given.
        /// </summary>
        public static async Routine<GallerySaveResult?> AskThenSave(AppServices services, string source, string fileName)
        {
            var states = await PermissionRequests.Request(services.Permissions, PermissionsScreen.GALLERY_PERMISSION_ANDROID);
            if (states[0] != PermissionState.Granted) return null;
            return Save(services, source, fileName);
        }

        /// <summary>
        /// Saves <paramref name="source"/> into the album under a name made from <paramref name="pattern"/>,
        /// by the gallery permission: granted saves, denied for good shows the access popup, should-ask
        /// asks and then saves. Gives the state the save was answered with and, when a save was made,
        /// its result (null when the permission kept it from being made).
        /// </summary>
        public static async Routine<(PermissionState answer, GallerySaveResult? result)> SaveOrAsk(AppServices services, string source, string pattern, AccessPopUpiOS accessPopUp)
        {
            var fileName = FileName(pattern, DateTime.Now);
            var first = Save(services, source, fileName);
            var answer = first.Permission;
            GallerySaveResult? result = answer == PermissionState.Granted ? first : null;
            if (answer == PermissionState.Denied) await accessPopUp.Execute(PermissionsScreen.PermissionType.Gallery);
            else if (answer == PermissionState.ShouldAsk) result = await AskThenSave(services, source, fileName);
            return (answer, result);
        }

        /// <summary>Shows the "saved" badge, then lets it go after a second.</summary>
        public static async Routine ShowSaved(Animator savedAnim)
        {
            if (savedAnim == null) return;
            savedAnim.Owner.SetActive(true);
            savedAnim.Enabled = true;
            savedAnim.Play(SHOW_STATE);
            await BADGE_SECONDS;
            savedAnim.Play(SAVED_STATE);
        }
    }
}
