using System.IO;
using Platform.UI;

namespace App.Tests.Screens
{
    /// <summary>The settings screen's gallery folder line.</summary>
    public class SettingsScreenTests : ScreensFixture
    {
        string NoticeText => Ui.Notice.toast.ActiveInHierarchy ? Ui.Notice.text.GetComponent<UiText>().Text : null;

        [Fact]
        public void Show_in_folder_opens_the_album_or_says_that_it_comes_with_the_first_save()
        {
            var settings = Ui.SettingsScreen;
            settings.Execute();
            Frame();
            Assert.True(settings.Owner.ActiveSelf);
            Assert.Equal(AlbumFolder, settings.gallery.ShownText);

            settings.showFolderButton.Click();
            Driver.Run(0.5f);
            Assert.Empty(Launcher.Commands);
            Assert.Equal("Nothing is saved yet: the folder is made with the first photo or video you save.", NoticeText);

            Directory.CreateDirectory(AlbumFolder);
            settings.showFolderButton.Click();
            Driver.Run(0.5f);
            Assert.Equal("files " + AlbumFolder, Assert.Single(Launcher.Commands));
            Assert.True(settings.Owner.ActiveSelf, "the settings stay open");
        }
    }
}
