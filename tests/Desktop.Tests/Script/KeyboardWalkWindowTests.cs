/*
 * Runs the real application once in its own process on a virtual display, driven by a script of
 * keys, and then judges the run by what it leaves behind. The test fills a temporary folder with
 * the script and the config and pictures folders, waits for the process to end, and checks the
 * exit code, the saved picture, the presses in the log and two screenshots. RingPixels turns each
 * screenshot into a count that tells whether the focus ring was drawn.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Desktop.Tests.Recording;
using Platform.Testing;

namespace Desktop.Tests.Script
{
    /// <summary>
    /// The whole app by keys alone, on the real window under Xvfb: a photo taken from the mask strip,
    /// saved, the share panel opened and closed, back, the settings and a list there, and quitting
    /// through the quit dialog. Each step waits for the focus to be where the layout puts it.
    /// </summary>
    public sealed class KeyboardWalkWindowTests
    {
        /// <summary>
        /// Bounds the whole run. The limits of the script's own waits add up to more than this, so
        /// a run slow at many steps can end here first.
        /// </summary>
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(120);

        /// <summary>
        /// The number of tabs follows the focus order of each screen, such as five from
        /// SettingsBackground to SettingsLanguage, so a control added in between changes the
        /// script. before.png must come before the first key, and focused.png while SettingsButton
        /// has the focus, because the ring check compares the two.
        /// </summary>
        const string SCRIPT =
            "wait-for StartScreen 30\n" +
            "wait 0.5\n" +
            "screenshot before.png\n" +
            "# the strip is the last control of the camera screen\n" +
            "key shift+tab\n" +
            "wait-for-focus MaskCarousel 5\n" +
            "key enter\n" +
            "wait-for PhotoBackButton 30\n" +
            "wait-for-focus PhotoBackButton 5\n" +
            "key tab\n" +
            "wait-for-focus PhotoSaveButton 5\n" +
            "key enter\n" +
            "wait-for PhotoShareButton 30\n" +
            "key tab\n" +
            "wait-for-focus PhotoShareButton 5\n" +
            "key enter\n" +
            "wait-for SharePanel 10\n" +
            "wait-for-focus ShareCopyButton 5\n" +
            "key back\n" +
            "wait-for-focus PhotoBackButton 5\n" +
            "key back\n" +
            "wait-for StartScreen 30\n" +
            "wait-for-focus ZendarBtn 5\n" +
            "key tab\n" +
            "wait-for-focus BackgroundButton 5\n" +
            "key tab\n" +
            "key tab\n" +
            "wait-for-focus SettingsButton 5\n" +
            "screenshot focused.png\n" +
            "key enter\n" +
            "wait-for SettingsScreen 10\n" +
            "wait-for-focus SettingsBackButton 5\n" +
            "key tab\n" +
            "key tab\n" +
            "wait-for-focus SettingsBackground 5\n" +
            "key tab\n" +
            "key tab\n" +
            "key tab\n" +
            "key tab\n" +
            "key tab\n" +
            "wait-for-focus SettingsLanguage 5\n" +
            "key enter\n" +
            "wait-for ChoiceList 10\n" +
            "wait-for-focus ChoiceBackButton 5\n" +
            "key tab\n" +
            "wait-for-focus \"ChoiceOption 0\" 5\n" +
            "key back\n" +
            "wait-for-focus SettingsBackButton 5\n" +
            "key enter\n" +
            "wait-for StartScreen 10\n" +
            "key back\n" +
            "wait-for QuitDialog 10\n" +
            "wait-for-focus Yes 5\n" +
            "key enter\n" +
            "wait-for-quit 30\n";

        // The settings button's ring: on its right and lower side, where the picture behind is the room's wall.
        static int RingPixels(PngImage shot)
        {
            // Pixel positions for the 540 by 960 window the test asks for; another size needs
            // other numbers.
            const int cx = 475, cy = 75, radius = 48;
            var n = 0;
            // From -60 to 120 degrees in steps of 3 makes 61 samples. Rows grow downwards, so 0
            // degrees is the right side at (523, 75) and 90 degrees the lower side at (475, 123).
            for (var degrees = -60; degrees <= 120; degrees += 3)
            {
                var a = degrees * Math.PI / 180;
                var (r, g, b, _) = shot[(int)(cx + radius * Math.Cos(a)), (int)(cy + radius * Math.Sin(a))];
                // The darkest channel decides, so only near-white counts; a bright yellow of (255,
                // 255, 0) does not.
                if (Math.Min(r, Math.Min(g, b)) > 225) n++;
            }
            return n;
        }

        [ToolFact("Xvfb")]
        public void The_whole_walk_from_a_photo_to_quitting_goes_by_keys_alone()
        {
            using var temp = new TempFolder();
            var folder = temp.Path;
            var config = Path.Combine(folder, "config");
            var pictures = Path.Combine(folder, "pictures");
            Directory.CreateDirectory(config);
            Directory.CreateDirectory(pictures);
            // Points the desktop's pictures directory into the temporary folder, so the saved
            // photo lands where the test can count it.
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"" + pictures + "\"\n");
            File.WriteAllText(Path.Combine(folder, "script.txt"), SCRIPT);
            var environment = new Dictionary<string, string>
            {
                ["MOFEO_DATA_DIR"] = Path.Combine(folder, "data"),
                ["XDG_CONFIG_HOME"] = config,
            };
            MofeoProcess.Result result;
            using (var display = XvfbSession.Start())
                result = MofeoProcess.Run(display.Display, folder, TIMEOUT, environment, "--width", "540", "--height", "960", "--script", "script.txt",
                    "--set", "permissions=grant all", "--set", "camera=synthetic", "--set", "loopbackPort=0");
            Assert.True(result.ExitCode == 0, result.ToString());

            // Saved once, into the gallery.
            Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Mofeo"), "*.png"));
            var log = File.ReadAllLines(Path.Combine(folder, "data", "mofeo.log"));
            // 13 is the length of "Focus: press ", so what follows it is kept; lines without it
            // become null and are dropped.
            var presses = log.Select(l => l.IndexOf("Focus: press ", StringComparison.Ordinal) is var i && i >= 0 ? l.Substring(i + 13) : null)
                .Where(p => p != null).ToList();
            // One entry for each "key enter" of the script, in order; the back key adds none.
            Assert.Equal(new[] { "MaskCarousel", "PhotoSaveButton", "PhotoShareButton", "SettingsButton", "SettingsLanguage", "SettingsBackButton", "Yes" }, presses);

            // The ring shows around the focused control, and only then.
            var before = RingPixels(PngImage.Load(Path.Combine(folder, "before.png")));
            var focused = RingPixels(PngImage.Load(Path.Combine(folder, "focused.png")));
            // Both limits are out of 61 samples: a few bright pixels behind the button are
            // tolerated, and so is an incomplete ring.
            Assert.True(focused > 40 && before < 10, "ring pixels without the focus " + before + ", with it " + focused);
        }
    }
}
