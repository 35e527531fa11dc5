using Platform.Localization;
using Platform.Services;
using Platform.UI;
using UI;

namespace App.Tests.Screens
{
    public class UnlockScreenTests : ScreensFixture
    {
        UnlockScreen Screen => Ui.UnlockScreen;

        [Fact]
        public void Unlock_opens_the_companion_game_with_this_device_and_returns()
        {
            var screen = Screen.Execute(Kesh);
            Assert.True(Screen.Owner.ActiveSelf);

            Screen.UnlockBtn.Click();

            Assert.Equal(new[] { GAME_LINK_BASE + "?mofeo_id=" + DEVICE_ID }, Urls.Opened);
            Assert.Equal(new[] { "tapUnlockMask" }, Journal);
            Assert.Equal(new[] { "GoToZendar tapUnlock=1" }, Direct);
            Assert.Contains("OnUnlockLogic/OnBackLogic", PlainLog);
            Assert.True(screen.IsCompleted);
            Assert.False(Screen.Owner.ActiveSelf);
        }

        [Fact]
        public void A_link_nothing_can_open_shows_a_notice_with_what_to_set()
        {
            Urls.Succeeds = false;
            Screen.Execute(Kesh);

            Screen.UnlockBtn.Click();

            var notice = Ui.Notice;
            Assert.True(notice.toast.ActiveInHierarchy);
            Assert.Equal("Could not open the link: no browser is set up. Set openCommand in settings.json to your browser.",
                notice.text.GetComponent<UiText>().Text);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Back_or_the_back_key_only_logs_and_returns(bool key)
        {
            var screen = Screen.Execute(Kesh);

            if (key) BackKey();
            else Screen.BackBtn.Click();

            Assert.True(screen.IsCompleted);
            Assert.False(Screen.Owner.ActiveSelf);
            Assert.Empty(Urls.Opened);
            Assert.Empty(Events.Events);
            Assert.Contains("OnUnlockLogic/OnBackLogic", PlainLog);
        }
    }

    public class NewMaskPopUpTests : ScreensFixture
    {
        NewMaskPopUp Popup => Ui.NewMaskPopUp;

        [Theory]
        [InlineData(0, "try", true)]
        [InlineData(7, "back", false)]
        [InlineData(14, "key", false)]
        public void The_popup_shows_the_mask_and_answers_whether_to_try_it(int maskId, string press, bool tried)
        {
            var results = RoutineResults.Collect(Popup.Execute(maskId));
            Frame();
            Assert.True(Popup.Owner.ActiveSelf);
            Assert.Same(MaskSprites[maskId], Popup.maskImage.Sprite);

            switch (press)
            {
                case "try": Popup.tryButton.Click(); break;
                case "back": Popup.back.Click(); break;
                default: BackKey(); break;
            }

            Assert.Equal(new[] { tried }, results);
            Assert.False(Popup.Owner.ActiveSelf);
        }

        [Theory]
        [InlineData(SystemLanguage.English, 1, 1, null)]
        [InlineData(SystemLanguage.English, 3, 12, "3 of 12")]
        [InlineData(SystemLanguage.German, 12, 12, "12 von 12")]
        [InlineData(SystemLanguage.Russian, 1, 2, "1 из 2")]
        public void A_popup_in_a_row_says_which_of_how_many_it_is(SystemLanguage language, int number, int count, string shown)
        {
            LocalizationManager.Current.CurrentLanguage = LocalizationInit.LanguageCodeOf(language);

            RoutineResults.Collect(Popup.Execute(4, number, count));
            Frame();

            var counter = Popup.counter.Owner;
            Assert.Equal(shown != null, counter.ActiveInHierarchy);
            if (shown != null) Assert.Equal(shown, counter.GetComponent<UiText>().Text);
            Popup.back.Click();
        }

        [Fact]
        public void Popups_in_a_row_each_show_their_own_mask()
        {
            foreach (var id in new[] { 3, 9, 4 })
            {
                var results = RoutineResults.Collect(Popup.Execute(id));
                Assert.Same(MaskSprites[id], Popup.maskImage.Sprite);
                Popup.tryButton.Click();
                Assert.Equal(new[] { true }, results);
            }
        }
    }
}
