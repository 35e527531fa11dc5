using System;
using System.Globalization;
using System.IO;
using Lib.Async;
using Platform.Media;
using Platform.Permissions;
using Platform.Render;
using Platform.UI;
using UI;
using Utils;

namespace App.Tests.Screens
{
    public class PhotoScreenTests : ScreensFixture
    {
        PhotoScreen Screen => Ui.PhotoScreen;
        string ScreenshotPath => Path.Combine(DataPaths.Persistent, "screenshot.png");

        Texture2D WriteScreenshot()
        {
            var picture = new Texture2D(6, 4, "capture");
            for (var x = 0; x < 6; x++)
                for (var y = 0; y < 4; y++)
                    picture.SetPixel(x, y, new Color(x / 5f, y / 3f, 0.5f));
            Assert.True(PngFile.TrySave(ScreenshotPath, picture));
            return picture;
        }

        Routine ShowReady()
        {
            WriteScreenshot();
            var screen = Screen.Execute(Kesh);
            Frames(2);
            Assert.Contains("capturedPic", Journal);
            return screen;
        }

        [Fact]
        public void The_black_cover_stays_until_the_capture_exists_and_one_frame_more()
        {
            var screen = Screen.Execute(Kesh);
            Frames(3);
            Assert.True(Screen.Owner.ActiveSelf);
            Assert.True(Screen.BlackiImage.ActiveSelf);
            Assert.Empty(Events.Events);

            var picture = WriteScreenshot();
            Frame();
            Assert.True(Screen.BlackiImage.ActiveSelf);
            Frame();

            Assert.False(Screen.BlackiImage.ActiveSelf);
            Assert.Equal(picture.Pixels, Screen.PreviewImage.Texture.Pixels);
            Assert.Equal(new[] { "photo take_a_photo=1" }, Direct);
            Assert.Equal(new[] { "capturedPic" }, Journal);
            Assert.False(screen.IsCompleted);
        }

        [Fact]
        public void The_picture_the_capture_hands_over_shows_from_the_first_frame_without_a_black_cover()
        {
            var taken = new Texture2D(6, 4, "capture");
            taken.Fill(new Color(0.8f, 0.3f, 0.2f));
            Screen.SetPicture(taken);
            var screen = Screen.Execute(Kesh);

            // Shown at once, though the file is not written yet.
            Assert.True(Screen.Owner.ActiveSelf);
            Assert.False(Screen.BlackiImage.ActiveSelf);
            Assert.Same(taken, Screen.PreviewImage.Texture);
            Frames(2);
            Assert.False(Screen.BlackiImage.ActiveSelf);

            // The buttons wait for the file, which save and share need; the picture stays the one shown.
            Assert.False(Screen.SaveButton.IsInteractable);
            WriteScreenshot();
            Frames(2);
            Assert.True(Screen.SaveButton.IsInteractable);
            Assert.Same(taken, Screen.PreviewImage.Texture);
            Assert.Equal(new[] { "capturedPic" }, Journal);

            // A picture is shown once: the next photo without one starts black again.
            Screen.BackButton.Click();
            Assert.True(screen.IsCompleted);
            Screen.Execute(Kesh);
            Assert.True(Screen.BlackiImage.ActiveSelf);
        }

        [Fact]
        public void Open_with_hands_out_the_gallery_file_saving_it_first_and_saying_so()
        {
            SetPermission(PermissionNames.GALLERY, PermissionState.Granted);
            ShowReady();

            Screen.ShareButton.Click();
            Ui.SharePanel.openWithButton.Click();
            Driver.Run(0.5f);

            var name = Assert.Single(AlbumFiles());
            var gallery = Path.Combine(AlbumFolder, name);
            Assert.Equal(new[] { gallery }, Launcher.Shared);
            Assert.Equal("Saved to the gallery first: " + name, Ui.Notice.text.GetComponent<UiText>().Text);
            Assert.Equal("Saved", Screen.SaveButton.Owner.Find("Label").GetComponent<UiText>().Text);
            Assert.False(Screen.SaveButton.IsInteractable);

            // Saved already: the same file again, and nothing saved twice.
            Driver.Run(Notice.SECONDS + 0.5f);
            Screen.ShareButton.Click();
            Ui.SharePanel.openWithButton.Click();
            Driver.Run(0.5f);
            Assert.Single(AlbumFiles());
            Assert.Equal(new[] { gallery, gallery }, Launcher.Shared);
            Assert.False(Ui.Notice.toast.ActiveInHierarchy);
        }

        [Fact]
        public void Open_with_and_the_gallery_denied_hands_out_nothing()
        {
            SetPermission(PermissionNames.GALLERY, PermissionState.Denied);
            ShowReady();

            Screen.ShareButton.Click();
            Ui.SharePanel.openWithButton.Click();
            Driver.Run(0.5f);

            Assert.Empty(Launcher.Shared);
            Assert.True(Ui.AccessPopUp.galleryPopUp.ActiveInHierarchy, "the popup says how to allow saving");
            Assert.Empty(AlbumFiles());
        }

        [Fact]
        public void After_the_share_panel_the_back_key_goes_back_from_the_photo_again()
        {
            var screen = ShowReady();
            Screen.ShareButton.Click();
            Assert.True(Ui.SharePanel.Owner.ActiveSelf);

            BackKey();
            Assert.False(Ui.SharePanel.Owner.ActiveSelf);
            Assert.False(screen.IsCompleted);
            Frames(2);
            BackKey();

            Assert.True(screen.IsCompleted);
            Assert.False(Ui.QuitDialog.Owner.ActiveSelf);
        }

        [Fact]
        public void Back_reports_hides_the_screen_and_leaves_the_screenshot()
        {
            var screen = ShowReady();

            Screen.BackButton.Click();

            Assert.True(screen.IsCompleted);
            Assert.False(Screen.Owner.ActiveSelf);
            Assert.Null(Screen.PreviewImage.Texture);
            Assert.True(File.Exists(ScreenshotPath));
            Assert.Equal(new[] { "photo take_a_photo=1", "photo back_from_photo=1" }, Direct);
            Assert.Equal(new[] { "capturedPic", "tapBack/photo" }, Journal);
        }

        [Fact]
        public void Share_journals_the_press_opens_the_share_panel_and_the_screen_stays()
        {
            var screen = ShowReady();
            var panel = Ui.SharePanel;

            Screen.ShareButton.Click();
            Assert.True(panel.Owner.ActiveSelf);
            panel.closeButton.Click();
            Assert.False(panel.Owner.ActiveSelf);
            Screen.ShareButton.Click();

            Assert.True(panel.Owner.ActiveSelf);
            Assert.Empty(Launcher.Commands);
            Assert.False(screen.IsCompleted);
            Assert.Equal(new[] { "capturedPic", "tapShare/photo", "tapShare/photo" }, Journal);
            Assert.Contains("photo share_a_photo=1", Direct);
        }

        [Fact]
        public void Save_granted_copies_into_the_album_under_a_time_stamped_name_and_shows_the_badge()
        {
            SetPermission(PermissionNames.GALLERY, PermissionState.Granted);
            var screen = ShowReady();
            var before = DateTime.Now;

            Screen.SaveButton.Click();

            var after = DateTime.Now;
            var name = Assert.Single(AlbumFiles());
            var stamp = DateTime.ParseExact(name.Substring("mofeo_".Length, name.Length - "mofeo_".Length - ".png".Length),
                "yyyy_MM_dd_HH_mm_ss_fff", CultureInfo.InvariantCulture);
            Assert.InRange(stamp, before.AddMilliseconds(-1), after);
            Assert.Equal(File.ReadAllBytes(ScreenshotPath), File.ReadAllBytes(Path.Combine(AlbumFolder, name)));
            Assert.Equal(new[] { "capturedPic", "tapSave/photo" }, Journal);
            Assert.Contains("photo save_a_photo=1", Direct);
            Assert.True(Screen.savedAnim.Owner.ActiveSelf);
            Assert.Equal(GallerySaving.SHOW_STATE, Screen.savedAnim.CurrentState);

            Driver.Run(1.05f);
            Assert.Equal(GallerySaving.SAVED_STATE, Screen.savedAnim.CurrentState);
            Assert.Contains("Save:Granted", PlainLog);

            // Saved once: save says so and takes no second press, which would only make a second copy.
            Assert.Equal("Saved", Screen.SaveButton.Owner.Find("Label").GetComponent<UiText>().Text);
            Assert.False(Screen.SaveButton.IsInteractable);
            System.Threading.Thread.Sleep(3);
            Screen.SaveButton.Click();
            Frame();
            Assert.Single(AlbumFiles());
            Assert.Equal(new[] { "capturedPic", "tapSave/photo" }, Journal);
            Assert.False(screen.IsCompleted);
        }

        [Fact]
        public void Save_denied_shows_the_gallery_popup_and_saves_nothing()
        {
            SetPermission(PermissionNames.GALLERY, PermissionState.Denied);
            var screen = ShowReady();

            Screen.SaveButton.Click();

            Assert.True(Ui.AccessPopUp.Owner.ActiveSelf);
            Assert.True(Ui.AccessPopUp.galleryPopUp.ActiveSelf);
            Assert.DoesNotContain("Save:Denied", PlainLog);

            Ui.AccessPopUp.back.Click();

            Assert.False(Ui.AccessPopUp.Owner.ActiveSelf);
            Assert.Contains("Save:Denied", PlainLog);
            Assert.Empty(AlbumFiles());
            Assert.Equal(new[] { "capturedPic" }, Journal);
            Assert.True(Screen.Owner.ActiveSelf);
            Assert.False(screen.IsCompleted);
        }

        [Theory]
        [InlineData(PermissionAnswer.Allow, true)]
        [InlineData(PermissionAnswer.Deny, false)]
        [InlineData(PermissionAnswer.DenyDontAskAgain, false)]
        public void Save_answered_should_ask_asks_for_storage_and_saves_only_once_granted(PermissionAnswer answer, bool saved)
        {
            var screen = ShowReady();

            Screen.SaveButton.Click();
            Assert.Equal(PermissionNames.GALLERY, Permissions.Dialog.Current?.Permission);
            Assert.Empty(AlbumFiles());

            Permissions.Dialog.Answer(answer);

            Assert.Equal(saved ? 1 : 0, AlbumFiles().Length);
            Assert.Equal(saved, Journal.Contains("tapSave/photo"));
            Assert.False(Ui.AccessPopUp.Owner.ActiveSelf);
            Driver.Run(1.05f);
            Assert.Contains("Save:ShouldAsk", PlainLog);
            Assert.False(screen.IsCompleted);
        }

        [Theory]
        [InlineData(GallerySaving.PHOTO_FILE_NAME, "mofeo_2024_03_05_07_08_09_045.png")]
        [InlineData(GallerySaving.VIDEO_FILE_NAME, "mofeo_2024_03_05_07_08_09_045.mp4")]
        public void Gallery_file_names_carry_the_local_time_to_the_millisecond(string pattern, string expected)
        {
            var previous = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            try
            {
                Assert.Equal(expected, GallerySaving.FileName(pattern, new DateTime(2024, 3, 5, 7, 8, 9, 45)));
            }
            finally
            {
                CultureInfo.CurrentCulture = previous;
            }
        }
    }
}
