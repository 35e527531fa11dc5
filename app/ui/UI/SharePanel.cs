using System;
using System.IO;
using App.Boot;
using Lib;
using Lib.Async;
using Lib.Hosting;
using Merge.View;
using Platform.Media;
using Platform.Scene;
using Platform.UI;

namespace UI
{
    /// <summary>
    /// The desktop's share sheet: copy the photo or the video to the clipboard, show the album
    /// folder, or open the file with the configured program (the "shareCommand" setting). The panel
    /// closes at the choice; what came of it shows as a <see cref="Notice"/>, a problem with what
    /// the user can do about it. What hands a file out (open with, a video on the clipboard) hands
    /// out the gallery's copy, saved first when need be, and says so.
    /// </summary>
    public sealed class SharePanel : Component
    {
        public enum Choice { Copy, Folder, OpenWith, Close }

        public UiButton copyButton;
        public UiButton folderButton;
        public UiButton openWithButton;
        public UiButton closeButton;

        /// <summary>
        /// Shows the panel for <paramref name="path"/> until a choice, then carries it out. A choice
        /// that hands a file out gets it from <paramref name="galleryFile"/> (the gallery's copy, saved
        /// first when it is not yet; null: <paramref name="path"/> itself).
        /// </summary>
        public async Routine<Choice> Execute(string path, ShareContent content, Func<Routine<(string path, bool savedNow, bool failed)>> galleryFile = null)
        {
            var outer = await Routine.SelfScope();
            Choice choice;
            using (ScopeApi.Scope(outer, out var scope))
            {
                Owner.ActivateScope(scope);
                // Over the preview, whose back the key does again once the panel is closed.
                BackButtonManager.RegisterOver(ClickClose, scope);
                var (chosen, sChosen) = React.PubSub<Choice>(scope);
                copyButton.ToSub(scope).OnNext(() => chosen.Next(Choice.Copy), scope);
                folderButton.ToSub(scope).OnNext(() => chosen.Next(Choice.Folder), scope);
                openWithButton.ToSub(scope).OnNext(() => chosen.Next(Choice.OpenWith), scope);
                closeButton.ToSub(scope).OnNext(() => chosen.Next(Choice.Close), scope);
                choice = await sChosen;
            }
            Host.Log.Log("Share panel: " + choice);
            await Act(choice, path, content, galleryFile);
            return choice;
        }

        async Routine Act(Choice choice, string path, ShareContent content, Func<Routine<(string path, bool savedNow, bool failed)>> galleryFile)
        {
            await Routine.SelfScope();
            var services = AppServices.Require(this);
            var share = services.Share;
            // A photo goes on the clipboard as a picture, so only a file path needs the gallery's copy.
            var handsFileOut = choice == Choice.OpenWith || (choice == Choice.Copy && content == ShareContent.Video);
            var savedNow = false;
            if (handsFileOut && galleryFile != null && File.Exists(path))
            {
                var (gallery, saved, _) = await galleryFile();
                // Not saved: the gallery's popup, the permission question or the save's own notice has said why.
                if (gallery == null) return;
                path = gallery;
                savedNow = saved;
            }
            switch (choice)
            {
                case Choice.Copy:
                    var copied = content == ShareContent.Picture ? UiKeys.SHARE_COPIED_PHOTO : savedNow ? UiKeys.SHARE_SAVED_COPIED_VIDEO : UiKeys.SHARE_COPIED_VIDEO;
                    share.CopyToClipboard(path, content, outcome => Tell(outcome, copied, UiKeys.SHARE_COPY_FAILED));
                    break;
                case Choice.Folder:
                    ShowAlbumFolder(services, UiKeys.SHARE_FOLDER_EMPTY);
                    break;
                case Choice.OpenWith:
                    var name = Path.GetFileName(path);
                    share.OpenWith(path, outcome => Tell(outcome, savedNow ? UiKeys.SHARE_SAVED_FIRST : null, UiKeys.SHARE_OPEN_FAILED,
                        outcome.Succeeded ? name : outcome.Program ?? share.Command.Program));
                    break;
            }
        }

        /// <summary>Opens the album folder; a notice says when it could not be opened, or <paramref name="emptyKey"/>'s text when there is none yet.</summary>
        internal static void ShowAlbumFolder(AppServices services, string emptyKey)
        {
            var album = services.Gallery.AlbumFolder(GallerySaving.ALBUM);
            if (!Directory.Exists(album))
            {
                Notice.Show(emptyKey);
                return;
            }
            services.Share.ShowInFolder(album, outcome => Tell(outcome, null, UiKeys.SHARE_FOLDER_FAILED, album));
        }

        // A program that opens a window shows for itself; copying does not, so it is confirmed.
        static void Tell(ShareOutcome outcome, string doneKey, string problemKey, params object[] arguments)
        {
            if (outcome.Succeeded)
            {
                if (doneKey != null) Notice.Show(doneKey, arguments);
                return;
            }
            if (outcome.Problem == ShareProblem.Missing) Notice.Show(UiKeys.SHARE_FILE_MISSING);
            else Notice.Show(problemKey, arguments);
        }

        void ClickClose() => closeButton.Click();
    }
}
