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
using Utils;

namespace UI
{
    /// <summary>
    /// Shows the photo the main flow just captured and offers back, share and save. The screenshot
    /// file stays in place after back; the next capture replaces it.
    /// </summary>
    public sealed class PhotoScreen : Component
    {
        public const string SOURCE = "photo";

        public UiButton BackButton;
        public UiButton SaveButton;
        public UiButton ShareButton;
        public UiRawImage PreviewImage;
        public SceneObject BlackiImage;
        public Animator savedAnim;
        public AccessPopUpiOS AccessPopUpiOs;

        /// <summary>What share opens on a desktop, in place of the system share sheet.</summary>
        public SharePanel SharePanel;
        public KeshInit KeshInit;
        public string ScreenshotName = "screenshot.png";

        /// <summary>Set by the main flow when the capture could not write the photo: the screen says so and goes back to the camera.</summary>
        public bool CaptureFailed;

        Texture2D _picture;

        /// <summary>The capture as it was read, handed over before its file is written: shown at once, in place of the black cover.</summary>
        public void SetPicture(Texture2D picture) => _picture = picture;

        /// <summary>Completes when the user presses back.</summary>
        public async Routine Execute(KeshInit keshInit)
        {
            KeshInit = keshInit;
            var scope = await Routine.SelfScope();
            var picture = _picture;
            _picture = null;
            BlackiImage.SetActive(picture == null);
            if (picture != null) PreviewImage.Texture = picture;
            PreviewButtons.Hold(ShareButton, BackButton, SaveButton);
            Owner.ActivateScope(scope);
            var screenShotPath = DataPaths.Persistent + "/" + ScreenshotName;
            var services = AppServices.Require(this);

            while (!File.Exists(screenShotPath))
            {
                // Nothing to preview, share or save: the notice says what to do, the camera is back.
                if (CaptureFailed)
                {
                    // The screen closes as it says so: the notice is for the camera screen that follows.
                    Notice.ShowForNext(UiKeys.PHOTO_NOT_WRITTEN);
                    return;
                }
                await Sch.Update;
            }
            await Sch.Update;

            if (picture == null)
            {
                var texture = new Texture2D(2, 2, ScreenshotName);
                PngFile.TryLoad(screenShotPath, texture);
                PreviewImage.Texture = texture;
                BlackiImage.SetActive(false);
            }

            services.Sdks.SendRichEvent(SOURCE, "take_a_photo");
            KeshInit?.SendCapturedPic();

            var buttons = new PreviewButtons(scope, ShareButton, BackButton, SaveButton);
            var save = new PreviewSave(services, screenShotPath, GallerySaving.PHOTO_FILE_NAME, AccessPopUpiOs, buttons);
            while (true)
            {
                var pressed = await buttons.NextPress(scope);

                if (pressed.back)
                {
                    services.Sdks.SendRichEvent(SOURCE, "back_from_photo");
                    KeshInit?.SendTapBack(SOURCE);
                    PreviewImage.Texture = null;
                    return;
                }
                if (pressed.share)
                {
                    services.Sdks.SendRichEvent(SOURCE, "share_a_photo");
                    KeshInit?.SendTapShare(SOURCE);
                    SharePanel.Execute(screenShotPath, ShareContent.Picture, save.GalleryFile).DisposeOn(scope).Forget();
                    continue;
                }

                var (answer, saved) = await save.Save();
                if (saved)
                {
                    services.Sdks.SendRichEvent(SOURCE, "save_a_photo");
                    KeshInit?.SendTapSave(SOURCE);
                    await GallerySaving.ShowSaved(savedAnim);
                }
                Host.Log.Log("Save:" + answer);
            }
        }

        void ClickBack() => BackButton.Click();

        protected override void OnEnable() => BackButtonManager.Register(ClickBack);

        protected override void OnDisable() => BackButtonManager.UnRegister(ClickBack);
    }
}
