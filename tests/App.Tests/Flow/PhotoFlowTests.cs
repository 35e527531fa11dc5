using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Platform.UI;
using UI;

namespace App.Tests.Flow
{
    /// <summary>A tap on the current mask takes a photo: capture, preview, save into the album, back.</summary>
    public class PhotoFlowTests : AppRunFixture
    {
        static readonly Regex GalleryName = new Regex(@"^mofeo_\d{4}_\d{2}_\d{2}_\d{2}_\d{2}_\d{2}_\d{3}\.png$");

        PhotoScreen Photo => App.Screens.PhotoScreen;

        void OpenPhotoScreen()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            TapCurrentMask();
            Assert.True(RunUntil(() => Photo.Owner.ActiveInHierarchy && Photo.PreviewImage.Texture != null), "the photo screen shows the capture");
        }

        void TapCurrentMask()
        {
            var snap = App.StartScreen.SnapScrolling;
            Tap(snap.ButtonAt(snap.selectedMaskId).Owner);
        }

        [Fact]
        public void In_the_first_session_a_tap_as_soon_as_the_start_screen_shows_takes_the_photo()
        {
            Launch(grantAll: true);
            Assert.True(RunUntil(() => StartScreenShown));

            TapCurrentMask();

            Assert.True(RunUntil(() => Photo.Owner.ActiveInHierarchy), "the photo screen follows the first tap");
            Assert.True(File.Exists(ScreenshotPath));
        }

        [Fact]
        public void The_capture_is_previewed_and_saved_into_the_album_then_back_returns_to_the_start_screen()
        {
            OpenPhotoScreen();
            Assert.True(File.Exists(ScreenshotPath));
            Assert.False(StartScreenShown);
            Assert.Equal(4, Photo.PreviewImage.Texture.Width);

            Photo.SaveButton.Click();
            Assert.True(RunUntil(() => Directory.Exists(AlbumFolder) && Directory.GetFiles(AlbumFolder).Length > 0));
            var saved = Assert.Single(Directory.GetFiles(AlbumFolder));
            Assert.Matches(GalleryName, Path.GetFileName(saved));
            Assert.Equal(File.ReadAllBytes(ScreenshotPath), File.ReadAllBytes(saved));

            // The screen listens again once the "saved" badge has played.
            Assert.True(RunUntil(() => Log.Entries.Any(e => e.Text == "Save:Granted")));
            Photo.BackButton.Click();
            Assert.True(RunUntil(() => StartScreenShown));
            Assert.False(Photo.Owner.ActiveInHierarchy);
            Assert.True(RunUntil(() => new[] { "capturedPic", "tapSave", "tapBack" }.All(JournalEvents.Contains)),
                "journal: " + string.Join(",", JournalEvents));
        }

        bool ButtonsTakePresses => new[] { Photo.BackButton, Photo.SaveButton, Photo.ShareButton }.All(b => b.IsInteractable);

        [Fact]
        public void The_buttons_take_presses_exactly_while_the_screen_waits_for_one()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            var snap = App.StartScreen.SnapScrolling;
            Tap(snap.ButtonAt(snap.selectedMaskId).Owner);
            Assert.True(RunUntil(() => Photo.Owner.ActiveInHierarchy));
            Assert.False(ButtonsTakePresses, "not while the capture loads");

            Assert.True(RunUntil(() => ButtonsTakePresses), "once the capture shows");
            Photo.SaveButton.Click();
            Step();
            Assert.False(ButtonsTakePresses, "not while the saved badge plays");
            Assert.False(Photo.BackButton.IsInteractable);

            // Back and share again after the badge; save is done and says so.
            Assert.True(RunUntil(() => Photo.BackButton.IsInteractable && Photo.ShareButton.IsInteractable), "again after the badge");
            Assert.False(Photo.SaveButton.IsInteractable);
            Assert.Equal("Saved", Photo.SaveButton.Owner.Find("Label").GetComponent<Platform.UI.UiText>().Text);
            Assert.Contains(Log.Entries, e => e.Text == "Save:Granted");
        }

        [Fact]
        public void The_back_key_on_the_photo_screen_goes_back_without_the_quit_dialog()
        {
            OpenPhotoScreen();

            Driver.Input.ReportBackKey();
            Assert.True(RunUntil(() => StartScreenShown));

            Assert.False(Photo.Owner.ActiveInHierarchy);
            Assert.False(App.Screens.QuitDialog.Owner.ActiveSelf);
        }
    }
}
