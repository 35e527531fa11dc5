using System;
using System.IO;
using Desktop.Demo;
using Platform.Testing;

namespace Desktop.Tests
{
    /// <summary>Runs the window once under Xvfb with the demo scene and keeps its last frame; the 3D pass multisampled 4x.</summary>
    public class DemoFrameFixture : IDisposable
    {
        public const int FRAMES = 30;
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(60);

        readonly TempFolder _temp = new TempFolder();
        readonly string _folder;

        public DemoFrameFixture() : this("4x") { }

        /// <param name="antialiasing">The "antialiasing" setting of the run.</param>
        protected DemoFrameFixture(string antialiasing)
        {
            if (XvfbSession.FindXvfb() == null) return;
            _folder = _temp.Path;
            var png = Path.Combine(_folder, "out.png");
            using var display = XvfbSession.Start();
            Run = MofeoProcess.Run(display.Display, _folder, TIMEOUT, null, "--demo", "--frames", FRAMES.ToString(), "--screenshot", "out.png",
                "--set", "antialiasing=" + antialiasing);
            if (File.Exists(png)) Frame = PngImage.Load(png);
        }

        internal MofeoProcess.Result Run { get; }
        internal PngImage Frame { get; }

        public void Dispose()
        {
            _temp.Dispose();
        }
    }

    /// <summary>
    /// The demo frame as the window drew it, checked where the scene puts things: the mirrored
    /// camera picture, the lit head, the frosted (blurred) panel and the translucent badge.
    /// Pixel positions follow from the demo's layout in a 540 x 960 window.
    /// </summary>
    public sealed class DemoWindowTests : IClassFixture<DemoFrameFixture>
    {
        readonly DemoFrameFixture _run;

        public DemoWindowTests(DemoFrameFixture run)
        {
            _run = run;
        }

        PngImage Frame
        {
            get
            {
                Assert.True(_run.Run != null && _run.Run.ExitCode == 0, "mofeo failed: " + _run.Run);
                Assert.True(_run.Frame != null, "no screenshot was written: " + _run.Run);
                return _run.Frame;
            }
        }

        static double Luma((double R, double G, double B) c) => 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;

        [WindowFact]
        public void Last_scripted_frame_is_saved_at_window_size()
        {
            var frame = Frame;
            Assert.Equal(540, frame.Width);
            Assert.Equal(960, frame.Height);
            Assert.Contains("frame " + DemoFrameFixture.FRAMES + " saved", _run.Run.Output);
            Assert.DoesNotContain("Exception", _run.Run.Errors);
        }

        [WindowFact]
        public void Camera_picture_fills_the_frame_upright_and_mirrored()
        {
            var frame = Frame;
            var top = frame.Mean(30, 30, 8);
            var bottom = frame.Mean(30, 930, 8);
            Assert.True(top.B > top.R + 40, "top should be the sky's blue: " + top);
            Assert.True(bottom.R > bottom.B + 60, "bottom should be the warm end: " + bottom);

            // The sun is at the picture's top left; shown mirrored it is at the top right.
            var sunX = (int)((1f - DemoPictures.SUN_X) * frame.Width);
            var sunY = (int)(DemoPictures.SUN_Y * frame.Height);
            var sun = frame.Mean(sunX, sunY, 4);
            var unmirrored = frame.Mean(frame.Width - sunX, sunY, 4);
            Assert.True(sun.R > 230 && sun.G > 220 && sun.B > 180, "sun expected at the top right: " + sun);
            Assert.True(unmirrored.B > unmirrored.R + 30, "no sun at the top left: " + unmirrored);
        }

        [WindowFact]
        public void Head_is_drawn_at_the_centre_and_lit_from_the_left()
        {
            var frame = Frame;
            var centre = frame.Mean(270, 500, 6);
            var beside = frame.Mean(20, 500, 6);
            Assert.True(centre.R > centre.B + 40, "skin expected at the centre: " + centre);
            Assert.True(Math.Abs(centre.B - beside.B) + Math.Abs(centre.G - beside.G) > 30, "head and background should differ: " + centre + " vs " + beside);

            // The light travels to the right: the head's left side faces it.
            var left = Luma(frame.Mean(205, 520, 5));
            var right = Luma(frame.Mean(335, 520, 5));
            Assert.True(left > right * 1.15, $"left {left:0} should be brighter than right {right:0}");
        }

        [WindowFact]
        public void Frosted_panel_blurs_the_picture_right_under_it()
        {
            var frame = Frame;
            double Spread(int y)
            {
                double min = 255, max = 0;
                for (var x = 150; x < 390; x++)
                {
                    var l = Luma(frame.Mean(x, y, 0));
                    min = Math.Min(min, l);
                    max = Math.Max(max, l);
                }
                return max - min;
            }
            var inside = Spread(688);
            var outside = Spread(770);
            Assert.True(inside * 3 < outside, $"stripes under the panel should be smoothed: spread {inside:0} inside, {outside:0} outside");

            // Blurred, not moved: the panel shows the colours beside it on the same rows of the gradient.
            var panel = frame.Mean(270, 688, 20);
            var left = frame.Mean(40, 688, 12);
            var right = frame.Mean(500, 688, 12);
            var expectedRed = (left.R + right.R) / 2;
            Assert.True(Math.Abs(panel.R - expectedRed) < 25, $"panel red {panel.R:0} should be near {expectedRed:0}");
        }

        [WindowFact]
        public void Ui_panel_title_and_button_are_drawn_over_the_scene()
        {
            var frame = Frame;
            // Panel: 70..470 x 790..940, dark and translucent.
            var panel = Luma(frame.Mean(85, 900, 6));
            var outside = Luma(frame.Mean(30, 900, 6));
            Assert.True(panel < outside * 0.6, $"panel {panel:0} should darken the picture {outside:0}");
            Assert.True(panel > 15, $"panel {panel:0} should let some of the picture through");

            // Title: light glyphs on the dark panel in its top band (800..855).
            var lit = 0;
            for (var y = 800; y < 855; y++)
                for (var x = 80; x < 460; x++)
                    if (Luma(frame.Mean(x, y, 0)) > 170) lit++;
            Assert.True(lit > 300, $"title glyphs expected, {lit} light pixels");

            // Button: the accent colour at its corner (180..360 x 870..925), its label light at the centre row.
            var corner = frame.Mean(186, 876, 3);
            Assert.True(Math.Abs(corner.R - DemoUi.ACCENT.R8) < 12 && Math.Abs(corner.G - DemoUi.ACCENT.G8) < 12 && Math.Abs(corner.B - DemoUi.ACCENT.B8) < 12,
                "button colour expected at its corner: " + corner);
            var label = 0;
            for (var x = 230; x < 310; x++)
                for (var y = 885; y < 910; y++)
                    if (Luma(frame.Mean(x, y, 0)) > 220) label++;
            Assert.True(label > 40, $"button label expected, {label} light pixels");
        }

        [WindowFact]
        public void Transparent_badge_blends_with_the_picture()
        {
            var frame = Frame;
            var badge = frame.Mean(399, 311, 4);
            var sky = frame.Mean(500, 311, 4);
            Assert.True(badge.G > sky.G + 30, "badge should add its cyan: " + badge + " over " + sky);
            Assert.True(badge.G < 205, "badge should let the picture through: " + badge);
        }

        [WindowFact]
        public void Mesh_edges_are_smoothed_by_multisampling()
        {
            var partly = BadgeEdge.PartlyCovered(Frame);
            Assert.True(partly > 100, $"{partly} pixels along the badge's edges are partly covered");
            // The engine log goes to standard error.
            Assert.Contains("Window: antialiasing 4x on ", _run.Run.Errors);
            Assert.Contains("drawn with 4x multisampling", _run.Run.Errors);
        }
    }

    /// <summary>The demo badge's slanted edges, as the window drew them.</summary>
    internal static class BadgeEdge
    {
        /// <summary>
        /// Pixels along the edges that the badge covers only in part. Green over red tells the badge's
        /// cyan from the picture, stripes or not: partly covered pixels lie in between, and without
        /// multisampling there are none.
        /// </summary>
        public static int PartlyCovered(PngImage frame)
        {
            double Cyan((double R, double G, double B) c) => c.G - c.R;
            var inside = Cyan(frame.Mean(399, 311, 4));
            var outside = Cyan(frame.Mean(500, 311, 4));
            var quarter = (inside - outside) / 4;
            Assert.True(quarter > 10, $"badge {inside:0} and sky {outside:0} should differ");
            var partly = 0;
            for (var y = 240; y < 380; y++)
                for (var x = 330; x < 470; x++)
                {
                    var c = Cyan(frame.Mean(x, y, 0));
                    if (c > outside + quarter && c < inside - quarter) partly++;
                }
            return partly;
        }
    }
}
