using System;
using System.IO;
using System.Linq;
using Platform.Hosting;
using Platform.Localization;
using Platform.Services;
using Platform.Testing;
using Platform.Tests.Services;

namespace Platform.Tests.Localization
{
    public class LocalizationManagerTests : IDisposable
    {
        const string SHEET = "key,en,ru,zh\n"
            + "hello,Hello,Привет,你好\n"
            + "bye,Bye,,\n"
            + "multi,\"One, two\nthree\",\"Раз, два\",\n";

        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly TempFolder _temp = new TempFolder();
        readonly LocalizationManager _manager;

        public LocalizationManagerTests()
        {
            _manager = new LocalizationManager(_temp.Path) { CurrentLanguage = "EN" };
            _manager.AddSheet(LocalizationSheet.Parse(SHEET));
        }

        public void Dispose()
        {
            _driver.Dispose();
            _temp.Dispose();
        }

        string[] Warnings => _driver.Engine.Log.Entries.Where(e => e.Kind == LogKind.Warning).Select(e => e.Text).ToArray();

        [Fact]
        public void Switching_the_language_retranslates_and_is_announced_once_per_change()
        {
            var changes = 0;
            _manager.LanguageChanged += () => changes++;

            var english = _manager.Translate("multi");
            _manager.CurrentLanguage = "ru";
            var russian = _manager.Translate("multi");
            _manager.CurrentLanguage = "RU";
            _manager.CurrentLanguage = "ZH";

            Assert.Equal("One, two\nthree", english);
            Assert.Equal("Раз, два", russian);
            Assert.Equal("你好", _manager.Translate("hello"));
            Assert.Equal("ZH", _manager.CurrentLanguage);
            Assert.Equal(2, changes);
        }

        [Fact]
        public void A_missing_key_translates_to_itself_with_one_warning()
        {
            Assert.Equal("no.such.key", _manager.Translate("no.such.key"));
            Assert.Equal("no.such.key", _manager.Translate("no.such.key"));

            Assert.Equal(new[] { "Localization: missing key \"no.such.key\"" }, Warnings);
        }

        [Fact]
        public void An_untranslated_cell_falls_back_to_the_first_language_with_one_warning()
        {
            _manager.CurrentLanguage = "RU";

            Assert.Equal("Bye", _manager.Translate("bye"));
            Assert.Equal("Bye", _manager.Translate("bye"));
            _manager.CurrentLanguage = "DE";
            Assert.Equal("Hello", _manager.Translate("hello"));

            Assert.Equal(new[] { "Localization: \"bye\" has no RU text", "Localization: \"hello\" has no DE text" }, Warnings);
        }

        [Fact]
        public void Sheets_are_read_from_the_folder_in_name_order_with_later_keys_winning()
        {
            File.WriteAllText(Path.Combine(_temp.Path, "a_base.csv"), "key,en,ru\nhello,Hello,Привет\ntitle,Title,Заголовок\n");
            File.WriteAllText(Path.Combine(_temp.Path, "b_patch.csv"), "key,ru,en\ntitle,Название,Heading\n");
            File.WriteAllText(Path.Combine(_temp.Path, "notes.txt"), "not a sheet");
            var manager = new LocalizationManager(_temp.Path) { CurrentLanguage = "RU" };

            manager.ReadSheets();

            Assert.Equal(new[] { "a_base.csv", "b_patch.csv" }, manager.Sheets.Select(s => s.Name));
            Assert.Equal(("Привет", "Название"), (manager.Translate("hello"), manager.Translate("title")));
            manager.CurrentLanguage = "EN";
            Assert.Equal("Heading", manager.Translate("title"));
        }

        [Fact]
        public void A_missing_folder_is_a_warning_and_a_bad_header_an_error()
        {
            var missing = new LocalizationManager(Path.Combine(_temp.Path, "absent"));
            missing.ReadSheets();

            Assert.Empty(missing.Sheets);
            Assert.Single(Warnings, w => w.Contains("no sheet folder"));
            Assert.Throws<FormatException>(() => LocalizationSheet.Parse("id,en\nhello,Hello"));
        }

        [Fact]
        public void The_first_language_is_the_system_language()
        {
            var saved = DeviceInfo.Current;
            try
            {
                DeviceInfo.Current = new DeviceInfo(_temp.Path) { SystemLanguageCode = "ru" };
                var manager = new LocalizationManager(_temp.Path);
                manager.AddSheet(LocalizationSheet.Parse(SHEET));

                Assert.Equal("RU", manager.CurrentLanguage);
                Assert.Equal("Привет", manager.Translate("hello"));
            }
            finally
            {
                DeviceInfo.Current = saved;
            }
        }
    }
}
