using System.Collections.Generic;
using System.Linq;
using Platform.Scene;
using Platform.UI;
using UI;

namespace App.Tests.Screens
{
    /// <summary>Where the notice shows: over every screen, never over a button a user may press next.</summary>
    public class NoticePlacementTests : ScreensFixture
    {
        static IEnumerable<SceneObject> SelfAndBelow(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(SelfAndBelow));

        static bool Overlap(UiBounds a, UiBounds b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

        [Theory]
        [InlineData(540, 960)]
        [InlineData(1080, 1920)]
        [InlineData(960, 540)]
        public void The_notice_covers_no_button_of_any_screen_panel_or_popup(int width, int height)
        {
            Platform.Hosting.Screen.Set(width, height, 96f);
            Notice.Show(UiKeys.SHARE_COPIED_PHOTO);
            Frame();
            var toast = UiEventSystem.ScreenRectOf(Ui.Notice.toast);

            var canvas = UiEventSystem.ScreenRectOf(CanvasObject);
            // A tap-anywhere area (the help's) spans the whole window: the notice leaves the rest of it to tap.
            var covered = SelfAndBelow(CanvasObject)
                .Where(o => o.GetComponent<UiButton>() != null)
                .Where(o => !UiEventSystem.ScreenRectOf(o).Equals(canvas))
                .Where(o => Overlap(toast, UiEventSystem.ScreenRectOf(o)))
                .Select(o => o.Name).ToList();

            Assert.Empty(covered);
        }
    }
}
