using System;
using System.IO;
using Desktop.Dialogs;
using Platform.Permissions;
using Platform.Testing;

namespace Desktop.Tests.Dialogs
{
    /// <summary>Runs the demo under Xvfb twice on one display, plain and asking for permissions, and keeps both last frames.</summary>
    public sealed class PermissionDemoFixture : IDisposable
    {
        public const int FRAMES = 30;
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(60);

        readonly string _folder;

        readonly TempFolder _temp = new TempFolder();

        public PermissionDemoFixture()
        {
            if (XvfbSession.FindXvfb() == null) return;
            _folder = _temp.Path;
            using var display = XvfbSession.Start();
            Plain = MofeoProcess.Run(display.Display, _folder, TIMEOUT, null, "--demo", "--frames", FRAMES.ToString(), "--screenshot", "plain.png");
            Asking = MofeoProcess.Run(display.Display, _folder, TIMEOUT, null, "--demo", "--demo-permissions", "--frames", FRAMES.ToString(), "--screenshot", "asking.png");
            PlainFrame = Load("plain.png");
            AskingFrame = Load("asking.png");
        }

        PngImage Load(string name)
        {
            var path = Path.Combine(_folder, name);
            return File.Exists(path) ? PngImage.Load(path) : null;
        }

        internal MofeoProcess.Result Plain { get; }
        internal MofeoProcess.Result Asking { get; }
        internal PngImage PlainFrame { get; }
        internal PngImage AskingFrame { get; }

        public void Dispose()
        {
            _temp.Dispose();
        }
    }

    /// <summary>The permission question as the window draws it over the demo, at the places its layout gives for 540 x 960.</summary>
    public sealed class PermissionDialogWindowTests : IClassFixture<PermissionDemoFixture>
    {
        readonly PermissionDemoFixture _run;
        readonly PermissionDialogLayout _layout = PermissionDialogLayout.For(540, 960);

        public PermissionDialogWindowTests(PermissionDemoFixture run)
        {
            _run = run;
        }

        (PngImage Plain, PngImage Asking) Frames
        {
            get
            {
                Assert.True(_run.Plain != null && _run.Plain.ExitCode == 0, "plain demo failed: " + _run.Plain);
                Assert.True(_run.Asking != null && _run.Asking.ExitCode == 0, "permission demo failed: " + _run.Asking);
                Assert.True(_run.PlainFrame != null && _run.AskingFrame != null, "no screenshot was written: " + _run.Asking);
                Assert.Equal(540, _run.AskingFrame.Width);
                Assert.Equal(960, _run.AskingFrame.Height);
                return (_run.PlainFrame, _run.AskingFrame);
            }
        }

        static double Luma((double R, double G, double B) c) => 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;

        static readonly (int X, int Y)[] CORNERS = { (25, 25), (515, 25), (25, 935), (515, 935) };

        [WindowFact]
        public void A_light_card_is_drawn_in_the_centre_over_a_dimmed_backdrop()
        {
            var (plain, asking) = Frames;
            // The card's own colour left of the question, where no text is.
            var card = asking.Mean((int)(_layout.Card.X + 10), (int)_layout.Question.Center.Y, 4);
            Assert.True(Luma(card) > 235, "light card expected: " + card);

            foreach (var (x, y) in CORNERS)
            {
                var dimmed = Luma(asking.Mean(x, y, 6));
                var shown = Luma(plain.Mean(x, y, 6));
                Assert.True(dimmed < shown * 0.6, $"backdrop at ({x}, {y}) {dimmed:0} should be darker than the plain demo's {shown:0}");
                Assert.True(dimmed > shown * 0.2, $"backdrop at ({x}, {y}) {dimmed:0} should still show the picture ({shown:0})");
                Assert.True(Luma(card) > dimmed + 100, $"card {Luma(card):0} should stand out from the backdrop {dimmed:0}");
            }
            Assert.DoesNotContain("Exception", _run.Asking.Errors);
        }

        [WindowFact]
        public void The_first_question_its_icon_and_the_three_buttons_are_drawn_on_the_card()
        {
            var (_, asking) = Frames;
            int Count(Platform.UI.UiBounds b, Func<(double R, double G, double B), bool> test)
            {
                var n = 0;
                for (var y = (int)b.YMin; y < (int)b.YMax; y++)
                    for (var x = (int)b.XMin; x < (int)b.XMax; x++)
                        if (test(asking.Mean(x, y, 0))) n++;
                return n;
            }

            var dark = Count(_layout.Question, c => Luma(c) < 110);
            Assert.True(dark > 400, $"question text expected, {dark} dark pixels");
            var blue = Count(_layout.Icon, c => c.B > c.R + 90);
            Assert.True(blue > 100, $"the camera glyph expected in the icon, {blue} accent pixels");
            var position = Count(_layout.Position, c => Luma(c) < 190);
            Assert.True(position > 40, $"\"1 of {PermissionNames.All.Length}\" expected, {position} grey pixels");

            var allow = _layout.Button(PermissionAnswer.Allow);
            var fill = asking.Mean((int)(allow.X + allow.Height), (int)allow.Center.Y, 3);
            var accent = SystemDialogPalette.ACCENT;
            Assert.True(Math.Abs(fill.R - accent.R) < 10 && Math.Abs(fill.G - accent.G) < 10 && Math.Abs(fill.B - accent.B) < 10, "Allow in the accent colour: " + fill);
            var label = Count(allow, c => Luma(c) > 220);
            Assert.True(label > 60, $"white \"Allow\" expected, {label} light pixels");

            foreach (var answer in new[] { PermissionAnswer.Deny, PermissionAnswer.DenyDontAskAgain })
            {
                var b = _layout.Button(answer);
                var tone = asking.Mean((int)(b.X + b.Height), (int)b.Center.Y, 3);
                Assert.True(Luma(tone) > 200 && Luma(tone) < 248, answer + " button tone expected: " + tone);
                var text = Count(b, c => Luma(c) < 120);
                Assert.True(text > 60, $"{answer} label expected, {text} dark pixels");
            }
        }
    }
}
