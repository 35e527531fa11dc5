using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Platform.Localization;
using Platform.Scene;
using Platform.Services;
using Platform.UI;
using UI;

namespace App.Tests.Screens
{
    public class LocalizationTests : ScreensFixture
    {
        static readonly string[] LANGUAGES = { "EN", "DE", "FR", "ES", "IT", "PT", "RU", "JA", "KO", "ZH" };

        LocalizationManager Sheets => LocalizationManager.Current;

        string Text(string key, string language) => Sheets.Sheets.Select(s => s.Get(key, language)).LastOrDefault(t => t != null);

        static string AsTitle(string text) => "<style=\"ST2\">" + text + "</style>";

        UiText TitleOf(Component screen) => screen.Owner.Find("Panel/Title").GetComponent<UiText>();
        UiText BodyOf(Component screen) => screen.Owner.Find("Panel/Body").GetComponent<UiText>();

        /// <summary>A device whose system language is <paramref name="language"/> starting the app's localization.</summary>
        void StartOn(SystemLanguage language)
        {
            Device.SystemLanguage = language;
            new SceneObject("Localization").AddComponent(new LocalizationInit());
        }

        [Theory]
        [InlineData(SystemLanguage.French, "FR")]
        [InlineData(SystemLanguage.German, "DE")]
        [InlineData(SystemLanguage.Italian, "IT")]
        [InlineData(SystemLanguage.Japanese, "JA")]
        [InlineData(SystemLanguage.Korean, "KO")]
        [InlineData(SystemLanguage.Portuguese, "PT")]
        [InlineData(SystemLanguage.Russian, "RU")]
        [InlineData(SystemLanguage.Spanish, "ES")]
        [InlineData(SystemLanguage.ChineseSimplified, "ZH")]
        [InlineData(SystemLanguage.ChineseTraditional, "ZH")]
        [InlineData(SystemLanguage.Chinese, "EN")]
        [InlineData(SystemLanguage.English, "EN")]
        [InlineData(SystemLanguage.Dutch, "EN")]
        [InlineData(SystemLanguage.Unknown, "EN")]
        public void The_system_language_picks_the_sheet_language(SystemLanguage system, string code)
        {
            StartOn(system);

            Assert.Equal(code, Sheets.CurrentLanguage);
        }

        [Theory]
        [InlineData(SystemLanguage.ChineseTraditional, "ZH", 1, 1)]
        [InlineData(SystemLanguage.Dutch, "EN", 0, 3)]
        [InlineData(SystemLanguage.Russian, "RU", 2, 2)]
        [InlineData(SystemLanguage.German, "DE", 0, 3)]
        public void Texts_come_in_the_device_language_with_the_font_for_its_script(SystemLanguage system, string code, int bodyFont, int titleFont)
        {
            StartOn(system);
            Ui.UnlockScreen.Execute(Kesh);
            Frame();

            var title = TitleOf(Ui.UnlockScreen);
            var body = BodyOf(Ui.UnlockScreen);
            Assert.Equal(AsTitle(Text(UiKeys.UNLOCK_TITLE, code)), title.Text);
            Assert.Equal(Text(UiKeys.UNLOCK_BODY, code), body.Text);
            Assert.Same(Fonts[titleFont], title.Font);
            Assert.Same(Fonts[bodyFont], body.Font);
        }

        [Fact]
        public void Switching_to_russian_retranslates_every_shown_text_at_once_in_font_2()
        {
            Ui.UnlockScreen.Execute(Kesh);
            Ui.QuitDialog.Show(() => { }, () => { });
            Frame();
            var shown = Shown();
            Assert.True(shown.Count >= 6);
            Assert.All(shown, t => Assert.NotSame(Fonts[2], t.GetComponent<UiText>().Font));

            Ui.LocalizationInit.SetLocalization("RU");

            Assert.All(shown, t =>
            {
                var text = t.GetComponent<UiText>();
                var ru = Text(t.LocalizationKey, "RU");
                Assert.Equal(t is LocalizationTitleTextMeshPro ? AsTitle(ru) : ru, text.Text);
                Assert.Same(Fonts[2], text.Font);
            });
        }

        [Fact]
        public void A_text_made_after_a_language_change_starts_in_the_new_language()
        {
            Ui.LocalizationInit.SetLocalization("JA");
            var o = new SceneObject("Late", CanvasObject);
            var text = o.AddComponent(new UiText());
            o.AddComponent(new LocalizationTextMeshPro { LocalizationKey = UiKeys.QUIT_YES });
            Frame();

            Assert.Equal("はい", text.Text);
            Assert.Same(Fonts[1], text.Font);
        }

        [Fact]
        public void A_destroyed_text_no_longer_follows_the_language()
        {
            var o = new SceneObject("Gone", CanvasObject);
            var text = o.AddComponent(new UiText());
            o.AddComponent(new LocalizationTextMeshPro { LocalizationKey = UiKeys.QUIT_NO });
            Frame();
            o.Destroy();

            Ui.LocalizationInit.SetLocalization("DE");

            Assert.Equal("No", text.Text);
        }

        [Fact]
        public void Every_text_of_the_screens_and_the_start_screen_is_translated_into_all_ten_languages()
        {
            Assert.All(Sheets.Sheets, s => Assert.Equal(LANGUAGES, s.Languages));
            var used = new List<LocalizedText>();
            CanvasObject.GetComponentsInChildren(used, includeInactive: true);
            var keys = used.Select(t => t.LocalizationKey)
                .Concat(typeof(UiKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)))
                .Distinct().ToList();
            Assert.True(keys.Count > 30);

            var missing = keys.SelectMany(k => LANGUAGES.Where(l => string.IsNullOrWhiteSpace(Text(k, l))).Select(l => k + " " + l)).ToList();
            Assert.Empty(missing);
            var duplicated = Sheets.Sheets.SelectMany(s => s.Keys).GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key);
            Assert.Empty(duplicated);
        }

        List<LocalizedText> Shown()
        {
            var all = new List<LocalizedText>();
            CanvasObject.GetComponentsInChildren(all);
            return all.Where(t => t.IsActiveAndEnabled).ToList();
        }
    }
}
