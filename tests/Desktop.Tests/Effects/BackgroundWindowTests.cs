using System;
using Xunit;

namespace Desktop.Tests.Effects
{
    /// <summary>
    /// What the background modes and the skin smoothing do to the camera picture, in the photo and the video the app
    /// saves: the background area (the wall and the leaves above the woman's head) changes as asked while her face
    /// stays as it was; smoothing softens her cheeks and leaves her eyes. Bad input leaves the picture as it is, said
    /// in the log, and the app goes on.
    /// </summary>
    public sealed class BackgroundWindowTests : IClassFixture<BackgroundRunFixture>
    {
        readonly BackgroundRunFixture _run;

        public BackgroundWindowTests(BackgroundRunFixture run) => _run = run;

        // Window pixels of the 540 × 960 picture: above the heads, the wall and the leaves; the woman's face (hat and glasses drawn the same in every run).
        static readonly (int X0, int Y0, int X1, int Y1) BACKGROUND = (10, 20, 250, 300);
        static readonly (int X0, int Y0, int X1, int Y1) FACE = (180, 560, 300, 700);

        // Fine detail: how far the luminance (0..255) is, on average, from its mean over the 5 × 5 pixels about it.
        static double Detail(PngImage image, (int X0, int Y0, int X1, int Y1) r)
        {
            double Luma(int x, int y)
            {
                var p = image[x, y];
                return 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
            }
            double sum = 0;
            var n = 0;
            for (var y = r.Y0 + 2; y < r.Y1 - 2; y++)
                for (var x = r.X0 + 2; x < r.X1 - 2; x++)
                {
                    double mean = 0;
                    for (var dy = -2; dy <= 2; dy++)
                        for (var dx = -2; dx <= 2; dx++) mean += Luma(x + dx, y + dy);
                    sum += Math.Abs(Luma(x, y) - mean / 25);
                    n++;
                }
            return sum / n;
        }

        // The mean difference of two pictures per channel (0..255) over a rectangle.
        static double Difference(PngImage a, PngImage b, (int X0, int Y0, int X1, int Y1) r)
        {
            double sum = 0;
            var n = 0;
            for (var y = r.Y0; y < r.Y1; y++)
                for (var x = r.X0; x < r.X1; x++)
                {
                    var p = a[x, y];
                    var q = b[x, y];
                    sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                    n += 3;
                }
            return sum / n;
        }

        // The share of a rectangle's pixels for which the test holds.
        static double Share(PngImage image, (int X0, int Y0, int X1, int Y1) r, Func<(byte R, byte G, byte B, byte A), bool> test)
        {
            int yes = 0, n = 0;
            for (var y = r.Y0; y < r.Y1; y++)
                for (var x = r.X0; x < r.X1; x++)
                {
                    if (test(image[x, y])) yes++;
                    n++;
                }
            return (double)yes / n;
        }

        void RanWell(string run)
        {
            var result = _run.Results[run];
            Assert.True(result.ExitCode == 0, result.ToString());
        }

        [WindowFact]
        public void Blur_lowers_the_backgrounds_detail_threefold_and_leaves_the_face()
        {
            if (!_run.Ran) return;
            RanWell("none");
            RanWell("blur");
            var none = _run.Photo("none");
            var blur = _run.Photo("blur");
            var before = Detail(none, BACKGROUND);
            var after = Detail(blur, BACKGROUND);
            Assert.True(after * 3 <= before, $"detail of the background {before:0.00} before, {after:0.00} blurred");
            var face = Difference(none, blur, FACE);
            Assert.True(face < 4, $"the face differs by {face:0.00} of 255");
        }

        [WindowFact]
        public void A_picture_replaces_the_background_and_a_colour_fills_it()
        {
            if (!_run.Ran) return;
            RanWell("picture");
            RanWell("colour");
            var none = _run.Photo("none");
            var picture = _run.Photo("picture");
            var colour = _run.Photo("colour");
            var checker = Share(picture, BACKGROUND, p => (p.R > 180 && p.B < 70 || p.B > 180 && p.R < 70) && p.G < 70);
            Assert.True(checker > 0.9, $"{checker:P0} of the background is the checker's red or blue");
            var magenta = Share(colour, BACKGROUND, p => p.R > 235 && p.G < 20 && p.B > 235);
            Assert.True(magenta > 0.95, $"{magenta:P0} of the background is the colour");
            Assert.True(Difference(none, picture, FACE) < 4, "the face changed with the picture behind it");
            Assert.True(Difference(none, colour, FACE) < 4, "the face changed with the colour behind it");
        }

        [WindowFact]
        public void A_recording_has_the_blurred_background()
        {
            if (!_run.Ran) return;
            var none = _run.VideoFrame("none");
            var blur = _run.VideoFrame("blur");
            Assert.NotNull(none);
            Assert.NotNull(blur);
            var before = Detail(none, BACKGROUND);
            var after = Detail(blur, BACKGROUND);
            Assert.True(after * 3 <= before, $"detail of the recorded background {before:0.00} before, {after:0.00} blurred");
        }

        // The window shows the camera's pixels as they are (mirrored): its cheek is compared with the camera's own.
        [WindowFact]
        public void Smoothing_softens_the_cheeks_and_leaves_the_eyes()
        {
            if (!_run.Ran) return;
            RanWell("smoothing");
            var camera = _run.Camera;
            var smoothed = _run.Photo("smoothing");
            var cheek = (X0: 156, Y0: 648, X1: 188, Y1: 680);
            var offset = (camera.Width - BackgroundRunFixture.WIDTH) / 2;
            var inCamera = (X0: offset + BackgroundRunFixture.WIDTH - cheek.X1, cheek.Y0, X1: offset + BackgroundRunFixture.WIDTH - cheek.X0, cheek.Y1);
            var before = Detail(camera, inCamera);
            var after = Detail(smoothed, cheek);
            Assert.True(after < 0.75 * before, $"detail of the cheek {before:0.00} in the camera's picture, {after:0.00} smoothed");
            // The eyes show through the mask's glasses, drawn the same with the smoothing and without it.
            var eyes = (X0: 200, Y0: 585, X1: 290, Y1: 605);
            var eyeChange = Difference(_run.Photo("none"), smoothed, eyes);
            Assert.True(eyeChange < 3, $"the eyes differ by {eyeChange:0.00} of 255");
        }

        [WindowFact]
        public void Bad_input_leaves_the_picture_as_it_is_and_says_why()
        {
            if (!_run.Ran) return;
            RanWell("missing-picture");
            RanWell("damaged-model");
            var none = _run.Photo("none");
            var missing = _run.Results["missing-picture"];
            Assert.Contains("not-there.png cannot be used: there is no such file", missing.Output + missing.Errors);
            Assert.Contains("Notice: ", missing.Output + missing.Errors);
            Assert.True(Difference(none, _run.Photo("missing-picture"), BACKGROUND) < 3, "the background changed without its picture");
            var damaged = _run.Results["damaged-model"];
            Assert.Contains("person segmentation model", damaged.Output + damaged.Errors);
            Assert.Contains("Run scripts/setup.sh", damaged.Output + damaged.Errors);
            Assert.True(Difference(none, _run.Photo("damaged-model"), BACKGROUND) < 3, "the background changed without the model");
        }
    }
}
