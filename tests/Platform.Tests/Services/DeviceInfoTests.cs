using System;
using System.Globalization;
using System.IO;
using Platform.Hosting;
using Platform.Services;
using Platform.Testing;

namespace Platform.Tests.Services
{
    public class DeviceInfoTests : IDisposable
    {
        readonly TempFolder _temp = new TempFolder();

        public void Dispose() => _temp.Dispose();

        [Fact]
        public void The_device_id_is_kept_for_the_installation_and_renewed_when_its_file_is_gone()
        {
            var first = new DeviceInfo(_temp.Path).UniqueIdentifier;
            var again = new DeviceInfo(_temp.Path).UniqueIdentifier;

            Assert.True(Guid.TryParse(first, out _));
            Assert.Equal(first, again);
            Assert.Equal(first, File.ReadAllText(_temp.File(DeviceId.FILE_NAME)));

            File.Delete(_temp.File(DeviceId.FILE_NAME));
            var renewed = new DeviceInfo(_temp.Path).UniqueIdentifier;

            Assert.NotEqual(first, renewed);
            Assert.Equal(renewed, new DeviceInfo(_temp.Path).UniqueIdentifier);
        }

        [Fact]
        public void A_damaged_device_id_file_is_replaced_by_a_new_identifier()
        {
            File.WriteAllText(_temp.File(DeviceId.FILE_NAME), "not a guid");

            var id = DeviceId.LoadOrCreate(_temp.Path);

            Assert.True(Guid.TryParse(id, out _));
            Assert.Equal(id, DeviceId.LoadOrCreate(_temp.Path));
        }

        [Fact]
        public void The_desktop_build_behaves_as_the_android_app_of_desktop_type()
        {
            var device = new DeviceInfo(_temp.Path);
            try
            {
                Screen.Set(800, 600, 120f);

                Assert.Equal(DevicePlatform.Android, device.RuntimePlatform);
                Assert.Equal(3, (int)device.DeviceType);
                Assert.False(string.IsNullOrEmpty(device.DeviceModel));
                Assert.Equal(Environment.MachineName, device.DeviceName);
                Assert.DoesNotContain("+", device.AppVersion);
                Assert.Equal((800, 600, 120f), (device.ScreenWidth, device.ScreenHeight, device.ScreenDpi));
            }
            finally
            {
                Screen.Set(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT, Screen.DEFAULT_DPI);
            }
        }

        [Theory]
        [InlineData("LANGUAGE=fr:en;LC_ALL=de_DE.UTF-8;LANG=en_US.UTF-8", "fr")]
        [InlineData("LANGUAGE=;LC_ALL=C;LC_MESSAGES=ru_RU.UTF-8;LANG=en_US.UTF-8", "ru_RU.UTF-8")]
        [InlineData("LANGUAGE=C:POSIX:pt_BR;LANG=en_US.UTF-8", "pt_BR")]
        [InlineData("LC_ALL=C.UTF-8;LANG=it_IT.UTF-8", "it_IT.UTF-8")]
        [InlineData("LANG=POSIX", "ja-JP")]
        [InlineData("", "ja-JP")]
        public void The_locale_comes_from_the_first_usable_variable_then_the_ui_culture(string env, string expected)
        {
            var saved = CultureInfo.CurrentUICulture;
            try
            {
                CultureInfo.CurrentUICulture = new CultureInfo("ja-JP");
                Assert.Equal(expected, SystemLocale.LocaleName(EnvTable.Parse(env)));
            }
            finally
            {
                CultureInfo.CurrentUICulture = saved;
            }
        }

        [Theory]
        [InlineData("fr_FR.UTF-8", SystemLanguage.French, "fr")]
        [InlineData("pt_BR", SystemLanguage.Portuguese, "pt")]
        [InlineData("de", SystemLanguage.German, "de")]
        [InlineData("nl_NL.UTF-8", SystemLanguage.Dutch, "nl")]
        [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional, "zh")]
        [InlineData("zh_HK", SystemLanguage.ChineseTraditional, "zh")]
        [InlineData("zh-Hant-SG", SystemLanguage.ChineseTraditional, "zh")]
        [InlineData("zh_CN.GB2312", SystemLanguage.ChineseSimplified, "zh")]
        [InlineData("zh-Hans", SystemLanguage.ChineseSimplified, "zh")]
        [InlineData("zh", SystemLanguage.Chinese, "zh")]
        [InlineData("sr_RS@latin", SystemLanguage.Unknown, "sr")]
        [InlineData("", SystemLanguage.Unknown, null)]
        public void A_locale_name_gives_its_language(string locale, SystemLanguage language, string code)
        {
            Assert.Equal(language, SystemLocale.Parse(locale));
            Assert.Equal(code, SystemLocale.LanguageCode(locale));
        }
    }
}
