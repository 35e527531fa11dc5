using System;
using System.Collections.Generic;
using System.Linq;
using Platform.Localization;
using Platform.Permissions;
using Platform.Services;

namespace Platform.Tests.Permissions
{
    /// <summary>The permission dialog and the settings page speak the system's language.</summary>
    public class PermissionTextsTests : IDisposable
    {
        static readonly string[] APP_PERMISSIONS = PermissionNames.All;

        public void Dispose() => DeviceInfo.Current = null;

        static IEnumerable<string> Words(PermissionTexts t) =>
            new[] { t.Allow, t.Deny, t.DenyForGood, t.SettingsTitle, t.Allowed, t.NotAllowed, t.Close, t.Position(2, 3) }
                .Concat(APP_PERMISSIONS.Select(t.Label))
                .Concat(APP_PERMISSIONS.Select(p => t.Question(p, "Mofeo")))
                .Append(t.Question("android.permission.READ_CONTACTS", "Mofeo"));

        public static IEnumerable<object[]> Translated() => LanguageCodes.ALL.Where(c => c != LanguageCodes.ENGLISH).Select(c => new object[] { c });

        [Theory]
        [MemberData(nameof(Translated))]
        public void Every_text_has_its_own_translation_with_the_names_filled_in(string language)
        {
            var texts = PermissionTexts.For(language);
            var english = Words(PermissionTexts.English).ToArray();

            Assert.Equal(language, texts.Language);
            var words = Words(texts).ToArray();
            for (var i = 0; i < words.Length; i++)
            {
                Assert.False(string.IsNullOrWhiteSpace(words[i]), language + " text " + i + " is empty");
                Assert.NotEqual(english[i], words[i]);
                Assert.DoesNotContain("{", words[i]);
            }
            Assert.All(APP_PERMISSIONS, p => Assert.Contains("Mofeo", texts.Question(p, "Mofeo")));
            Assert.Contains("READ_CONTACTS", texts.Question("android.permission.READ_CONTACTS", "Mofeo"));
            Assert.Contains("2", texts.Position(2, 3));
            Assert.Contains("3", texts.Position(2, 3));
        }

        [Theory]
        [InlineData(SystemLanguage.Japanese, "許可", "カメラ")]
        [InlineData(SystemLanguage.ChineseTraditional, "允许", "相机")]
        [InlineData(SystemLanguage.Russian, "Разрешить", "Камера")]
        [InlineData(SystemLanguage.Dutch, "Allow", "Camera")]
        public void The_dialog_and_the_settings_page_follow_the_system_language(SystemLanguage language, string allow, string camera)
        {
            DeviceInfo.Current = new DeviceInfo { SystemLanguage = language };
            var service = new PermissionService(null);

            service.Request(new[] { PermissionNames.CAMERA }, _ => { });

            Assert.Equal(allow, service.Texts.Allow);
            Assert.Equal(service.Texts.Question(PermissionNames.CAMERA, PermissionService.DEFAULT_APP_NAME), service.Dialog.Current.Text);
            Assert.Equal(camera, service.Settings.Entries.First(e => e.Permission == PermissionNames.CAMERA).Label);
        }
    }
}
