using System.Linq;
using Platform.UI;
using ZendarAr;

namespace App.Tests.Flow
{
    /// <summary>The start screen's other ways out: a locked slot, the back key.</summary>
    public class StartScreenFlowTests : AppRunFixture
    {
        [Fact]
        public void A_locked_slot_opens_the_unlock_screen_whose_link_carries_the_device_id()
        {
            var app = Launch(grantAll: true);
            RunToStartScreen();
            var snap = app.StartScreen.SnapScrolling;
            var locked = snap.ButtonAt(snap.maxOwned);
            Assert.True(locked.lockMask.Owner.ActiveSelf);

            Tap(locked.Owner);
            var unlock = app.Screens.UnlockScreen;
            Assert.True(RunUntil(() => unlock.Owner.ActiveInHierarchy));
            Assert.False(StartScreenShown);

            unlock.UnlockBtn.Click();
            Assert.True(RunUntil(() => Urls.Opened.Count > 0));
            Assert.Contains("mofeo_id=" + System.Uri.EscapeDataString(DeviceId), Urls.Opened.Last());

            unlock.BackBtn.Click();
            Assert.True(RunUntil(() => StartScreenShown && !unlock.Owner.ActiveInHierarchy));
        }

        [Fact]
        public void A_logo_link_that_nothing_opens_shows_a_notice_and_the_start_screen_stays()
        {
            var app = Launch(grantAll: true);
            RunToStartScreen();
            Urls.Succeeds = false;

            Tap(app.StartScreen.ZendarBtn.Owner);

            var notice = app.Screens.Notice;
            Assert.True(RunUntil(() => notice.ShownKey == UI.UiKeys.LINK_OPEN_FAILED), "the notice says the link could not be opened");
            Assert.Single(Urls.Opened);
            Assert.True(StartScreenShown);
        }

        [Fact]
        public void The_back_key_on_the_start_screen_shows_the_quit_dialog()
        {
            var app = Launch(grantAll: true);
            Assert.True(RunUntil(() => StartScreenShown));

            Driver.Input.ReportBackKey();
            Run(FRAME);

            Assert.True(app.Screens.QuitDialog.Owner.ActiveSelf);
            Assert.True(StartScreenShown);
            Assert.False(Engine.QuitRequested);
        }
    }
}
