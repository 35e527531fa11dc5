using System;
using System.Collections.Generic;
using System.IO;
using Platform.Testing;

namespace Desktop.Tests.Script
{
    /// <summary>
    /// Plays two scripts on the real app under Xvfb with a data folder of their own and every
    /// permission granted: a photo round trip that ends well, and one that taps a missing button.
    /// </summary>
    public sealed class ScriptWindowFixture : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(60);

        public const string PHOTO_SCRIPT =
            "# the start screen, a photo with the centred mask, and back\n" +
            "wait-for StartScreen 20\n" +
            "screenshot start.png\n" +
            "# the first tap of the first session, as soon as the screen shows\n" +
            "tap \"MaskButton 0\"\n" +
            "wait-for PhotoScreen 10\n" +
            "screenshot photo.png\n" +
            "key back\n" +
            "wait-for StartScreen 10\n" +
            "quit\n";

        public const string MISSING_SCRIPT =
            "wait-for StartScreen 20\n" +
            "tap NoSuchButton\n" +
            "quit\n";

        readonly TempFolder _temp = new TempFolder();
        readonly string _folder;

        public ScriptWindowFixture()
        {
            if (XvfbSession.FindXvfb() == null) return;
            _folder = _temp.Path;
            using var display = XvfbSession.Start();
            Photo = Play(display, "photo", PHOTO_SCRIPT);
            Missing = Play(display, "missing", MISSING_SCRIPT);
        }

        MofeoProcess.Result Play(XvfbSession display, string name, string script)
        {
            var work = Path.Combine(_folder, name);
            Directory.CreateDirectory(work);
            File.WriteAllText(Path.Combine(work, "script.txt"), script);
            return MofeoProcess.Run(display.Display, work, TIMEOUT, new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = Path.Combine(work, "data") },
                "--script", "script.txt", "--set", "permissions=grant all");
        }

        internal MofeoProcess.Result Photo { get; }
        internal MofeoProcess.Result Missing { get; }

        internal string PathOf(string run, string file) => Path.Combine(_folder, run, file);

        public void Dispose()
        {
            _temp.Dispose();
        }
    }

    public sealed class ScriptWindowTests : IClassFixture<ScriptWindowFixture>
    {
        readonly ScriptWindowFixture _run;

        public ScriptWindowTests(ScriptWindowFixture run)
        {
            _run = run;
        }

        static double Luma((byte R, byte G, byte B, byte A) p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;

        /// <summary>The spread of brightness over a grid of pixels: near 0 for a blank frame.</summary>
        static double Spread(PngImage image)
        {
            double sum = 0, squares = 0;
            var n = 0;
            for (var y = 0; y < image.Height; y += 8)
                for (var x = 0; x < image.Width; x += 8)
                {
                    var l = Luma(image[x, y]);
                    sum += l;
                    squares += l * l;
                    n++;
                }
            var mean = sum / n;
            return Math.Sqrt(Math.Max(0, squares / n - mean * mean));
        }

        [WindowFact]
        public void The_photo_script_runs_to_its_end_with_exit_code_zero_and_writes_two_pictures()
        {
            var r = _run.Photo;
            Assert.True(r.ExitCode == 0, "the script failed: " + r);
            Assert.Contains("Mofeo: script script.txt done.", r.Output);
            Assert.DoesNotContain("Exception", r.Errors);

            var start = PngImage.Load(_run.PathOf("photo", "start.png"));
            var photo = PngImage.Load(_run.PathOf("photo", "photo.png"));
            foreach (var image in new[] { start, photo })
            {
                Assert.Equal((540, 960), (image.Width, image.Height));
                var spread = Spread(image);
                Assert.True(spread > 20, "a picture expected, the brightness hardly varies: " + spread);
            }
            // The preview's Save and Share bar replaces the mask strip at the bottom.
            double changed = 0;
            for (var x = 20; x < 520; x += 4) changed += Math.Abs(Luma(start[x, 865]) - Luma(photo[x, 865]));
            Assert.True(changed / 125 > 15, "the photo screen should differ from the start screen at the bottom: " + changed / 125);
        }

        [WindowFact]
        public void A_tap_on_a_missing_button_exits_non_zero_naming_the_line()
        {
            var r = _run.Missing;
            Assert.True(r.ExitCode != 0, "the script should have failed: " + r);
            Assert.Contains("mofeo: script script.txt, line 2 (tap NoSuchButton): no object named \"NoSuchButton\"", r.Errors);
        }
    }
}
