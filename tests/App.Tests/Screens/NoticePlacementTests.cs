using System.Collections.Generic;
using System.Linq;
using Platform.Scene;
using Platform.UI;
using UI;

namespace App.Tests.Screens
{
    /// <summary>
    /// Where the notice shows and how long: on the screen it was raised on, never over a button or a
    /// title of it, and only while nothing opens over that screen.
    /// </summary>
    public class NoticePlacementTests : ScreensFixture
    {
        static IEnumerable<SceneObject> SelfAndBelow(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(SelfAndBelow));

        static bool Overlap(UiBounds a, UiBounds b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

        Notice Notice => Ui.Notice;

        void ShowOnly(SceneObject layer)
        {
            foreach (var l in Notice.Layers) l.SetActive(l == layer);
        }

        [Theory]
        [InlineData(540, 960)]
        [InlineData(1080, 1920)]
        [InlineData(960, 540)]
        public void A_notice_on_any_screen_panel_or_popup_covers_none_of_its_buttons_and_titles(int width, int height)
        {
            Platform.Hosting.Screen.Set(width, height, 96f);
            Assert.Contains(Ui.SettingsScreen.prompt.Owner, Notice.Layers);
            var covered = new List<string>();
            foreach (var layer in Notice.Layers)
            {
                ShowOnly(layer);
                Notice.Show(UiKeys.SHARE_FOLDER_EMPTY);
                Frame();
                Assert.Same(layer, Notice.ShownFor);
                var toast = UiEventSystem.ScreenRectOf(Notice.toast);
                var whole = UiEventSystem.ScreenRectOf(layer);
                // A tap-anywhere area (the help's) spans the whole window: the notice leaves the rest of it to tap.
                covered.AddRange(SelfAndBelow(layer)
                    .Where(o => o.ActiveInHierarchy && (o.GetComponent<UiButton>() != null || o.GetComponent<LocalizationTitleTextMeshPro>() != null))
                    .Where(o => !UiEventSystem.ScreenRectOf(o).Equals(whole))
                    .Where(o => Overlap(toast, UiEventSystem.ScreenRectOf(o)))
                    .Select(o => layer.Name + "/" + o.Name));
                Notice.Hide();
            }
            Assert.Empty(covered);
        }

        [Fact]
        public void A_notice_goes_when_a_prompt_opens_over_its_screen_and_when_its_screen_closes()
        {
            var settings = Ui.SettingsScreen.Owner;
            ShowOnly(settings);
            Notice.Show(UiKeys.SETTINGS_FOLDER_EMPTY);
            Frame();
            Assert.True(Notice.toast.ActiveSelf);

            Ui.SettingsScreen.prompt.Owner.SetActive(true);
            Frame();
            Assert.False(Notice.toast.ActiveSelf, "the notice stays over the prompt");
            Assert.Null(Notice.ShownKey);

            ShowOnly(settings);
            Notice.Show(UiKeys.SETTINGS_FOLDER_EMPTY);
            Frame();
            settings.SetActive(false);
            Ui.PhotoScreen.Owner.SetActive(true);
            Frame();
            Assert.False(Notice.toast.ActiveSelf, "the notice follows the user to another screen");
        }

        [Fact]
        public void A_notice_for_what_closed_its_screen_goes_on_to_the_next_screen_only()
        {
            ShowOnly(Ui.UnlockScreen.Owner);
            Notice.ShowForNext(UiKeys.LINK_OPEN_FAILED);
            Ui.UnlockScreen.Owner.SetActive(false);
            Ui.PhotoScreen.Owner.SetActive(true);
            Frame();
            Assert.True(Notice.toast.ActiveSelf);
            Assert.Same(Ui.PhotoScreen.Owner, Notice.ShownFor);

            Ui.SharePanel.Owner.SetActive(true);
            Frame();
            Assert.False(Notice.toast.ActiveSelf);
        }
    }
}
