using System;
using System.IO;
using Kesh;
using Lib;
using Lib.Async;
using Lib.Hosting;
using Merge.View;
using Platform.Anim;
using Platform.Media;
using Platform.Permissions;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using UI.Permissions;

namespace UI
{
    /// <summary>
    /// Plays the recording the recorder handed over and offers back, share and save. Back deletes
    /// the file, so each recording is previewed once.
    /// </summary>
    public sealed class VideoScreen : Component, ZendarAr.IVideoPathReceiver
    {
        public const string SOURCE = "video";
        public const float SHARE_PAUSE_SECONDS = 2f;

        public UiButton BackButton;
        public UiButton ShareButton;
        public UiButton SaveButton;
        public VideoPlayer Player;
        public UiRawImage PreviewImage;
        public Texture2D BlackTexture;
        public Animator savedAnim;
        public AccessPopUpiOS AccessPopUpiOs;

        /// <summary>What share opens on a desktop, in place of the system share sheet.</summary>
        public SharePanel SharePanel;
        public KeshInit KeshInit;

        string _path;
        bool _pathIsSet;

        /// <summary>The recording waiting to be previewed; null when none is.</summary>
        public string PendingPath => _pathIsSet ? _path : null;

        /// <summary>Called by the recorder with each finished file.</summary>
        public void SetPath(string path)
        {
            _path = path;
            _pathIsSet = true;
        }

        /// <summary>Completes when the user presses back.</summary>
        public async Routine Execute(KeshInit keshInit)
        {
            KeshInit = keshInit;
            var scope = await Routine.SelfScope();
            PreviewImage.Texture = BlackTexture;
            Owner.ActivateScope(scope);

            while (!_pathIsSet) await Sch.Update;

            Player.ErrorReceived += OnPlayerError;
            scope.OnDispose(() => Player.ErrorReceived -= OnPlayerError);
            // Ends the decoder also when the screen is stopped from outside rather than by back.
            scope.OnDispose(Player.Stop);
            Player.Url = _path;
            Player.Prepare();
            while (!Player.IsPrepared) await Sch.Update;

            PreviewImage.Texture = Player.Texture;
            Player.Play();
            RichEvents.Send(SOURCE, "take_a_video");
            KeshInit?.SendCapturedVideo();

            var onShare = ShareButton.ToSub(scope);
            var onBack = BackButton.ToSub(scope);
            var onSave = SaveButton.ToSub(scope);
            while (true)
            {
                (bool share, bool back, bool save) pressed;
                using (ScopeApi.Scope(scope, out var wait))
                    pressed = await ScopeApi.BranchOf(wait, onShare, onBack, onSave);

                if (pressed.back)
                {
                    RichEvents.Send(SOURCE, "back_from_video");
                    KeshInit?.SendTapBack(SOURCE);
                    Player.Stop();
                    _pathIsSet = false;
                    DeleteRecording(_path);
                    return;
                }
                if (pressed.share)
                {
                    Player.Pause();
                    RichEvents.Send(SOURCE, "share_a_video");
                    KeshInit?.SendTapShare(SOURCE);
                    SharePanel.Execute(_path, ShareContent.Video).DisposeOn(scope);
                    await SHARE_PAUSE_SECONDS;
                    Player.Play();
                    continue;
                }

                var (_, saved) = await GallerySaving.SaveOrAsk(_path, GallerySaving.VIDEO_FILE_NAME, AccessPopUpiOs);
                if (saved)
                {
                    RichEvents.Send(SOURCE, "save_a_video");
                    KeshInit?.SendTapSave(SOURCE);
                    await GallerySaving.ShowSaved(savedAnim);
                }
            }
        }

        static void OnPlayerError(VideoPlayer player, string message) => Host.Log.Log(message);

        static void DeleteRecording(string path)
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Host.Log.Error("Cannot delete the recording " + path + ": " + e.Message);
            }
        }

        void ClickBack() => BackButton.Click();

        protected override void OnEnable() => BackButtonManager.Register(ClickBack);

        protected override void OnDisable() => BackButtonManager.UnRegister(ClickBack);
    }
}
