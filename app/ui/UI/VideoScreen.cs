using System;
using System.IO;
using App.Boot;
using Kesh;
using Lib;
using Lib.Async;
using Lib.Hosting;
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
        ZendarAr.SoundProblem _soundProblem;
        Texture2D _firstFrame;

        /// <summary>The recording waiting to be previewed; null when none is.</summary>
        public string PendingPath => _pathIsSet ? _path : null;

        /// <summary>Called by the recorder when a recording stops: its first frame, shown until the file plays.</summary>
        public void SetFirstFrame(Texture2D frame) => _firstFrame = frame;

        /// <summary>Called by the recorder before each <see cref="SetPath"/>.</summary>
        public void SetSoundProblem(ZendarAr.SoundProblem problem) => _soundProblem = problem;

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
            // The recording's first frame, until the file plays; black when there is none.
            PreviewImage.Texture = _firstFrame ?? BlackTexture;
            PreviewButtons.Hold(ShareButton, BackButton, SaveButton);
            Owner.ActivateScope(scope);

            while (!_pathIsSet)
            {
                if (_firstFrame != null) PreviewImage.Texture = _firstFrame;
                await Sch.Update;
            }

            Player.ErrorReceived += OnPlayerError;
            scope.OnDispose(() => Player.ErrorReceived -= OnPlayerError);
            // Ends the decoder also when the screen is stopped from outside rather than by back.
            scope.OnDispose(Player.Stop);
            Player.Url = _path;
            Player.Prepare();
            while (!Player.IsPrepared) await Sch.Update;

            PreviewImage.Texture = Player.Texture;
            Player.Play();
            var services = AppServices.Require(this);
            services.Sdks.SendRichEvent(SOURCE, "take_a_video");
            KeshInit?.SendCapturedVideo();
            var noSound = NoSoundKey(_soundProblem);
            if (noSound != null) Notice.Show(scope, noSound);

            var buttons = new PreviewButtons(scope, ShareButton, BackButton, SaveButton);
            var save = new PreviewSave(services, _path, GallerySaving.VIDEO_FILE_NAME, AccessPopUpiOs, buttons);
            while (true)
            {
                var pressed = await buttons.NextPress(scope);

                if (pressed.back)
                {
                    services.Sdks.SendRichEvent(SOURCE, "back_from_video");
                    KeshInit?.SendTapBack(SOURCE);
                    Player.Stop();
                    _pathIsSet = false;
                    _firstFrame = null;
                    DeleteRecording(_path);
                    return;
                }
                if (pressed.share)
                {
                    Player.Pause();
                    services.Sdks.SendRichEvent(SOURCE, "share_a_video");
                    KeshInit?.SendTapShare(SOURCE);
                    SharePanel.Execute(_path, ShareContent.Video, save.GalleryFile).DisposeOn(scope).Forget();
                    await SHARE_PAUSE_SECONDS;
                    Player.Play();
                    continue;
                }

                var (_, saved) = await save.Save();
                if (saved)
                {
                    services.Sdks.SendRichEvent(SOURCE, "save_a_video");
                    KeshInit?.SendTapSave(SOURCE);
                    await GallerySaving.ShowSaved(savedAnim);
                }
            }
        }

        /// <summary>The notice that the recording has no sound, and why; null when it has its sound.</summary>
        public static string NoSoundKey(ZendarAr.SoundProblem problem) => problem switch
        {
            ZendarAr.SoundProblem.NoMicrophone => UiKeys.VIDEO_NO_SOUND_NO_MICROPHONE,
            ZendarAr.SoundProblem.MicrophoneFailed => UiKeys.VIDEO_NO_SOUND_MICROPHONE_FAILED,
            ZendarAr.SoundProblem.NotAllowed => UiKeys.VIDEO_NO_SOUND_NOT_ALLOWED,
            _ => null,
        };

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
