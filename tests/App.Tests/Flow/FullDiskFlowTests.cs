using System.IO;
using System.Linq;
using Platform.Hosting;
using Platform.Input;
using Platform.Testing;
using UI;

namespace App.Tests.Flow
{
    /// <summary>
    /// The app on a disk that is full: no "Saved" over a file that is not there whole, a notice that says
    /// what to do, and the app's own files written on every change end in one warning, not an exception.
    /// The fixture's run fails on any exception the app logs.
    /// </summary>
    public class FullDiskFlowTests : AppRunFixture
    {
        FullDisk _disk;

        PhotoScreen Photo => App.Screens.PhotoScreen;

        public override void Dispose()
        {
            _disk?.Dispose();
            base.Dispose();
        }

        void TapCurrentMask()
        {
            var snap = App.StartScreen.SnapScrolling;
            Tap(snap.ButtonAt(snap.selectedMaskId).Owner);
        }

        [Fact]
        public void A_photo_the_album_disk_cannot_take_is_not_called_saved_and_leaves_nothing_in_the_album()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            TapCurrentMask();
            Assert.True(RunUntil(() => Photo.Owner.ActiveInHierarchy && Photo.PreviewImage.Texture != null), "the photo screen shows the capture");
            _disk = FullDisk.Install(20);

            Photo.SaveButton.Click();

            Assert.True(RunUntil(() => Log.Entries.Any(e => e.Text == "Save:Granted")));
            Assert.Equal(UiKeys.GALLERY_DISK_FULL, App.Screens.Notice.ShownKey);
            Assert.False(Photo.savedAnim != null && Photo.savedAnim.Owner.ActiveInHierarchy, "no saved badge");
            Assert.Empty(Directory.Exists(AlbumFolder) ? Directory.GetFiles(AlbumFolder, "*", SearchOption.AllDirectories) : new string[0]);
            Assert.DoesNotContain(Log.Entries, e => e.Text.Contains("save_a_photo"));

            // With room again the same press saves.
            _disk.Dispose();
            Photo.SaveButton.Click();
            Assert.True(RunUntil(() => Directory.Exists(AlbumFolder) && Directory.GetFiles(AlbumFolder).Length == 1));
            Assert.Equal(File.ReadAllBytes(ScreenshotPath), File.ReadAllBytes(Directory.GetFiles(AlbumFolder).Single()));
        }

        [Fact]
        public void A_photo_the_data_disk_cannot_take_goes_back_to_the_camera_with_a_notice()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            _disk = FullDisk.Install(0);

            TapCurrentMask();

            Assert.True(RunUntil(() => App.Screens.Notice.ShownKey == UiKeys.PHOTO_NOT_WRITTEN), "the notice says the photo could not be kept");
            Assert.True(RunUntil(() => StartScreenShown), "back to the camera");
            Assert.False(File.Exists(ScreenshotPath));
            Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp"));
            Assert.Contains(Log.Entries, e => e.Kind == LogKind.Error && e.Text.StartsWith("PNG: cannot write ") && e.Text.EndsWith(": the disk is full"));
        }

        [Fact]
        public void Mask_changes_on_a_full_disk_are_one_warning_and_the_choice_holds_until_it_is_written()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            var stateBefore = File.ReadAllText(Path.Combine(DataFolder, "state.json"));
            _disk = FullDisk.Install(0);

            for (var i = 0; i < 4; i++)
            {
                Driver.Input.ReportKey(i % 2 == 0 ? Key.Right : Key.Left);
                Step();
                Run(0.5f);
            }
            Driver.Input.ReportKey(Key.Right);
            Step();
            Assert.True(RunUntil(() => Maps.GameState.State.Value.CurrentSet == 1));

            Assert.Single(Log.Entries, e => e.Kind == LogKind.Warning && e.Text.StartsWith("state.json could not be written (the disk is full)"));
            Assert.Equal(stateBefore, File.ReadAllText(Path.Combine(DataFolder, "state.json")));

            _disk.Dispose();
            Driver.Input.ReportKey(Key.Right);
            Step();
            Assert.True(RunUntil(() => File.ReadAllText(Path.Combine(DataFolder, "state.json")).StartsWith("{\"CurrentSet\":2,")));
            Assert.Contains(Log.Entries, e => e.Text == "state.json is written again.");
        }
    }
}
