/*
 * Checks that a background choice outlives a restart: one settings store writes it, then a fresh
 * load of the same temporary folder reads it. The start screen's control and the settings screen's
 * list both write through a SettingsStore, and the folder is all that the two sides share. The
 * parsing and smoothing tests use no file and check conversions only. xUnit builds a new instance
 * for each test case, so each starts with its own folder.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Platform.Render;
using Platform.Testing;
using UI.Settings;
using UI.Start;
using Utils;
using ZendarAr.Effects;

namespace App.Tests.Config
{
    /// <summary>
    /// The background and smoothing settings as the start screen's control and the settings screen's lists change them:
    /// each change is in "settings.json" at once and is what the next start reads.
    /// </summary>
    public class BackgroundSettingsTests : IDisposable
    {
        readonly TempFolder _temp = new TempFolder();

        public void Dispose() => _temp.Dispose();

        /// <summary>
        /// Reads the folder as a start would, with the given name=value texts on top. The problem
        /// list is dropped, so a refused value shows only as a wrong setting.
        /// </summary>
        AppSettings Load(params string[] sets) => SettingsLoader.Load(_temp.Path, new Hashtable(), sets, new List<string>());

        SettingsStore Store(params string[] sets) => new SettingsStore(Load(sets), _temp.Path);

        [Fact]
        public void The_control_goes_off_blur_picture_off_and_each_step_is_read_back_at_the_next_start()
        {
            var control = new BackgroundControl(Store());
            // There is no settings file yet, so the first entry is the default, none.
            var seen = new List<string> { control.Mode };
            for (var i = 0; i < 3; i++)
            {
                control.Cycle();
                // Read from the folder and not from the control, so a step that changed only
                // memory would fail here.
                seen.Add(Load().Background);
                Assert.Equal(control.Mode, new BackgroundControl(Store()).Mode);
            }
            Assert.Equal(new[] { "none", "blur", "picture", "none" }, seen);
        }

        [Fact]
        public void A_colour_set_in_the_file_goes_on_to_off()
        {
            var control = new BackgroundControl(Store("background=colour"));
            Assert.Equal("colour", control.Mode);
            Assert.Equal("none", control.Cycle());
        }

        /// <summary>
        /// Case and surrounding blanks do not matter, and an unknown word or null gives None
        /// instead of throwing.
        /// </summary>
        [Theory]
        [InlineData("none", BackgroundMode.None)]
        [InlineData("Blur", BackgroundMode.Blur)]
        [InlineData(" picture ", BackgroundMode.Picture)]
        [InlineData("color", BackgroundMode.Colour)]
        [InlineData("colour", BackgroundMode.Colour)]
        [InlineData("sparkles", BackgroundMode.None)]
        [InlineData(null, BackgroundMode.None)]
        public void A_mode_is_read_from_its_word(string setting, BackgroundMode mode) => Assert.Equal(mode, BackgroundChoice.Parse(setting));

        [Theory]
        [InlineData("#1E8C4E", 0x1E, 0x8C, 0x4E)]
        [InlineData("ff00ff", 0xFF, 0x00, 0xFF)]
        public void A_colour_is_read_from_its_hex(string text, int r, int g, int b)
        {
            var c = BackgroundChoice.ParseColour(text).Value;
            Assert.Equal((r, g, b), (c.R8, c.G8, c.B8));
        }

        [Theory]
        [InlineData("green")]
        [InlineData("#12345")]
        [InlineData("")]
        public void A_colour_that_is_no_hex_is_none(string text) => Assert.Null(BackgroundChoice.ParseColour(text));

        [Fact]
        public void Each_line_of_the_background_list_stores_what_it_says_and_the_list_marks_it_next_time()
        {
            var store = Store();
            // The order matters to the checks after the loop: light blur must overwrite the strong
            // blur stored before it, and the none line, coming last, must leave the stored blur
            // and picture alone.
            foreach (var key in new[] { UI.UiKeys.BACKGROUND_BLUR_STRONG, UI.UiKeys.BACKGROUND_SUNSET, UI.UiKeys.BACKGROUND_COLOUR, UI.UiKeys.BACKGROUND_BLUR_LIGHT, UI.UiKeys.BACKGROUND_NONE })
            {
                var lines = EffectChoices.Background(store.Settings);
                EffectChoices.Apply(store, lines.Single(l => l.Option.Key == key));
                var again = EffectChoices.Background(Load());
                Assert.Equal(key, again.Single(l => l.Option.Selected).Option.Key);
            }
            var read = Load();
            Assert.Equal("none", read.Background);
            Assert.Equal(EffectChoices.BLUR_LIGHT, read.BackgroundBlur);
            Assert.Equal("sunset", read.BackgroundPicture);
        }

        [Fact]
        public void A_picture_file_is_stored_with_the_picture_mode_and_listed_by_its_name()
        {
            var store = Store();
            var file = _temp.File("beach.png");
            // This line takes a path as Apply's third argument. Once stored, the selected line has
            // a different key and shows only the file name.
            var pick = EffectChoices.Background(store.Settings).Single(l => l.Option.Key == UI.UiKeys.BACKGROUND_PICTURE_FILE);
            EffectChoices.Apply(store, pick, file);
            var read = Load();
            Assert.Equal(("picture", file), (read.Background, read.BackgroundPicture));
            var shown = EffectChoices.Background(read).Single(l => l.Option.Selected);
            Assert.Equal(UI.UiKeys.BACKGROUND_PICTURE_VALUE, shown.Option.Key);
            Assert.Equal("beach.png", shown.Option.Arguments.Single());
        }

        /// <summary>
        /// A small amount such as 0.05 gives level 1 although it lies near 0, and 7 stops at the
        /// top level, 3.
        /// </summary>
        [Theory]
        [InlineData(0, 0)]
        [InlineData(0.05, 1)]
        [InlineData(0.35, 1)]
        [InlineData(0.6, 2)]
        [InlineData(1, 3)]
        [InlineData(7, 3)]
        public void The_smoothing_row_shows_the_nearest_level_and_any_smoothing_is_not_off(double amount, int level) =>
            Assert.Equal(level, EffectChoices.SmoothingLevel(amount));
    }
}
