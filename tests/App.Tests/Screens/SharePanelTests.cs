using System.IO;
using System.Linq;
using System.Text;
using Platform.Localization;
using Platform.Media;
using Platform.Services;
using Platform.UI;
using UI;

namespace App.Tests.Screens
{
    /// <summary>The desktop share panel: what each choice runs, and the notice that tells how it went.</summary>
    public class SharePanelTests : ScreensFixture
    {
        SharePanel Panel => Ui.SharePanel;
        Notice Notice => Ui.Notice;

        string NoticeText => Notice.toast.ActiveInHierarchy ? Notice.text.GetComponent<UiText>().Text : null;

        string Picture()
        {
            var path = Path.Combine(DataFolder, "shared photo.png");
            File.WriteAllBytes(path, new byte[] { 137, 80, 78, 71 });
            return path;
        }

        /// <summary>Opens the panel, presses <paramref name="button"/>, and runs frames past the share sheet's settle time.</summary>
        void Choose(string path, ShareContent content, UiButton button)
        {
            RoutineResults.Collect(Panel.Execute(path, content));
            Frame();
            Assert.True(Panel.Owner.ActiveSelf);
            button.Click();
            Assert.False(Panel.Owner.ActiveSelf);
            Driver.Run(0.5f);
        }

        [Theory]
        [InlineData(ShareContent.Picture, "xclip -display :1 -selection clipboard -t image/png", "Photo copied to the clipboard")]
        [InlineData(ShareContent.Video, "xclip -display :1 -selection clipboard -t text/uri-list", "Video file copied: paste it in a file manager or a chat")]
        public void Copy_puts_the_picture_or_the_video_file_on_the_clipboard_and_says_so(ShareContent content, string command, string notice)
        {
            var path = Picture();

            Choose(path, content, Panel.copyButton);

            Assert.Equal(command, Assert.Single(Launcher.Commands));
            var input = Assert.Single(Launcher.Inputs);
            if (content == ShareContent.Picture) Assert.Equal(File.ReadAllBytes(path), input);
            else Assert.Equal(new System.Uri(path).AbsoluteUri + "\r\n", Encoding.UTF8.GetString(input));
            Assert.Equal(notice, NoticeText);
            Assert.Contains(Log.Entries, e => e.Text == Notice.LOG_PREFIX + notice);
        }

        [Theory]
        [InlineData(true, "Saved to the gallery and copied: paste it in a file manager or a chat")]
        [InlineData(false, "Video file copied: paste it in a file manager or a chat")]
        public void A_video_goes_on_the_clipboard_as_its_gallery_file(bool savedNow, string notice)
        {
            var recording = Picture();
            Directory.CreateDirectory(AlbumFolder);
            var gallery = Path.Combine(AlbumFolder, "mofeo_1.mp4");
            File.WriteAllBytes(gallery, new byte[] { 1 });
            var asked = 0;
            async Lib.Async.Routine<(string, bool, bool)> GalleryFile()
            {
                await Lib.Async.Routine.SelfScope();
                asked++;
                return (gallery, savedNow, false);
            }

            RoutineResults.Collect(Panel.Execute(recording, ShareContent.Video, GalleryFile));
            Frame();
            Panel.copyButton.Click();
            Driver.Run(0.5f);

            Assert.Equal(1, asked);
            Assert.Equal(new System.Uri(gallery).AbsoluteUri + "\r\n", Encoding.UTF8.GetString(Assert.Single(Launcher.Inputs)));
            Assert.Equal(notice, NoticeText);
        }

        [Fact]
        public void A_save_that_fails_before_a_share_hands_out_nothing()
        {
            async Lib.Async.Routine<(string, bool, bool)> Failing()
            {
                await Lib.Async.Routine.SelfScope();
                return (null, false, true);
            }

            RoutineResults.Collect(Panel.Execute(Picture(), ShareContent.Picture, Failing));
            Frame();
            Panel.openWithButton.Click();
            Driver.Run(0.5f);

            Assert.Empty(Launcher.Commands);
        }

        [Fact]
        public void Show_in_folder_opens_the_album_or_says_that_nothing_is_saved_yet()
        {
            Choose(Picture(), ShareContent.Picture, Panel.folderButton);
            Assert.Empty(Launcher.Commands);
            Assert.Equal("Nothing is saved yet. Tap Save, then Show in folder.", NoticeText);

            Directory.CreateDirectory(AlbumFolder);
            Choose(Picture(), ShareContent.Picture, Panel.folderButton);
            Assert.Equal("files " + AlbumFolder, Assert.Single(Launcher.Commands));
        }

        [Fact]
        public void Open_with_hands_the_file_to_the_share_command()
        {
            var path = Picture();

            Choose(path, ShareContent.Picture, Panel.openWithButton);

            Assert.Equal("viewer " + path, Assert.Single(Launcher.Commands));
            Assert.Null(NoticeText);
        }

        public enum Way { Copy, Folder, OpenWith }

        [Theory]
        [InlineData(Way.Copy, null, "Could not copy. Install xclip (or wl-clipboard on Wayland), or use Show in folder.")]
        [InlineData(Way.Copy, 1, "Could not copy. Install xclip (or wl-clipboard on Wayland), or use Show in folder.")]
        [InlineData(Way.Folder, 3, "Could not open the folder. Your saved photos and videos are in {album}")]
        [InlineData(Way.OpenWith, 3, "Could not open the file with viewer. Set shareCommand in settings.json to a program that opens it.")]
        [InlineData(Way.OpenWith, -1, "Could not open the file with viewer. Set shareCommand in settings.json to a program that opens it.")]
        public void A_failure_shows_a_notice_with_what_to_do(Way way, int? exitCode, string notice)
        {
            Directory.CreateDirectory(AlbumFolder);
            if (exitCode == null) Services.Share.Clipboard = () => null;
            else if (exitCode < 0) Launcher.Refuse = "No such file or directory";
            else Launcher.ExitCode = exitCode;
            var button = way == Way.Copy ? Panel.copyButton : way == Way.Folder ? Panel.folderButton : Panel.openWithButton;

            Choose(Picture(), ShareContent.Picture, button);

            Assert.Equal(notice.Replace("{album}", AlbumFolder), NoticeText);
            Assert.Contains(Log.Entries, e => e.Kind == Platform.Hosting.LogKind.Error && e.Text.StartsWith("Share: "));
        }

        [Fact]
        public void A_file_gone_before_the_choice_is_said_as_such()
        {
            var path = Picture();
            RoutineResults.Collect(Panel.Execute(path, ShareContent.Picture));
            File.Delete(path);

            Panel.openWithButton.Click();
            Driver.Run(0.2f);

            Assert.Empty(Launcher.Commands);
            Assert.Equal("The file is gone. Take the photo or the video again.", NoticeText);
        }

        [Fact]
        public void Cancel_and_the_back_key_close_the_panel_without_running_anything()
        {
            var cancelled = RoutineResults.Collect(Panel.Execute(Picture(), ShareContent.Picture));
            Frame();
            Panel.closeButton.Click();
            var backed = RoutineResults.Collect(Panel.Execute(Picture(), ShareContent.Video));
            Frame();
            BackKey();
            Driver.Run(3f);

            Assert.Equal(new[] { SharePanel.Choice.Close }, cancelled);
            Assert.Equal(new[] { SharePanel.Choice.Close }, backed);
            Assert.False(Panel.Owner.ActiveSelf);
            Assert.Empty(Launcher.Commands);
            Assert.Null(NoticeText);
        }

        [Fact]
        public void The_notice_speaks_the_app_language_and_goes_after_a_few_seconds()
        {
            LocalizationManager.Current.CurrentLanguage = LocalizationInit.LanguageCodeOf(SystemLanguage.German);

            Choose(Picture(), ShareContent.Picture, Panel.copyButton);
            Assert.Equal("Foto in die Zwischenablage kopiert", NoticeText);

            Driver.Run(Notice.SECONDS);
            Assert.Null(NoticeText);
            Assert.Null(Notice.ShownKey);
        }
    }
}
