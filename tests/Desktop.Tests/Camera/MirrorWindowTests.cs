using System;
using System.Collections.Generic;
using System.IO;
using Platform.Media;
using Platform.Testing;

namespace Desktop.Tests.Camera
{
    /// <summary>
    /// The app under Xvfb on a still picture, red on its left half and blue on its right, with the
    /// mirror settings: the screen before the photo, and the photo taken. A selfie camera shows the
    /// picture mirrored (blue on the left); "mirror" off shows it the camera's way round; photos
    /// follow the screen unless "saveUnmirrored". The watermark reads the right way in every case.
    /// </summary>
    public sealed class MirrorRunFixture : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(150);

        const string SCRIPT =
            "wait-for StartScreen 30\n" +
            "wait 1\n" +
            "screenshot preview.png\n" +
            "tap \"MaskButton 0\"\n" +
            "wait-for PhotoScreen 15\n" +
            "quit\n";

        public static readonly (string Name, string[] Sets)[] RUNS =
        {
            ("mirrored", new[] { "mirror=true" }),
            ("unmirrored", new[] { "mirror=false" }),
            ("mirrored-saved-unmirrored", new[] { "mirror=true", "saveUnmirrored=true" }),
        };

        readonly string _folder;

        readonly TempFolder _temp = new TempFolder();

        public MirrorRunFixture()
        {
            if (XvfbSession.FindXvfb() == null) return;
            _folder = _temp.Path;
            var picture = Path.Combine(_folder, "halves.png");
            const int W = 640, H = 480;
            var rgba = new byte[W * H * 4];
            for (var y = 0; y < H; y++)
                for (var x = 0; x < W; x++)
                {
                    var i = (y * W + x) * 4;
                    rgba[i] = (byte)(x < W / 2 ? 220 : 0);
                    rgba[i + 2] = (byte)(x < W / 2 ? 0 : 220);
                    rgba[i + 3] = 255;
                }
            PngFile.TrySave(picture, W, H, rgba);

            using var display = XvfbSession.Start();
            foreach (var (name, sets) in RUNS)
            {
                var folder = Path.Combine(_folder, name);
                Directory.CreateDirectory(Path.Combine(folder, "data"));
                File.WriteAllText(Path.Combine(folder, "script.txt"), SCRIPT);
                var args = new List<string> { "--script", "script.txt", "--width", "640", "--height", "480", "--camera", picture,
                    "--set", "permissions=grant all", "--set", "loopbackPort=0" };
                foreach (var set in sets)
                {
                    args.Add("--set");
                    args.Add(set);
                }
                Results[name] = MofeoProcess.Run(display.Display, folder, TIMEOUT,
                    new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = Path.Combine(folder, "data") }, args.ToArray());
            }
        }

        internal Dictionary<string, MofeoProcess.Result> Results { get; } = new Dictionary<string, MofeoProcess.Result>();

        internal PngImage Preview(string run) => PngImage.Load(Path.Combine(_folder, run, "preview.png"));

        internal PngImage Photo(string run) => PngImage.Load(Path.Combine(_folder, run, "data", "screenshot.png"));

        public void Dispose()
        {
            _temp.Dispose();
        }
    }

    public sealed class MirrorWindowTests : IClassFixture<MirrorRunFixture>
    {
        readonly MirrorRunFixture _run;

        public MirrorWindowTests(MirrorRunFixture run) => _run = run;

        // Which colour fills the picture's left side, at mid height.
        static string LeftSide(PngImage image)
        {
            var p = image[image.Width / 10, image.Height / 2];
            return p.R > 150 && p.B < 80 ? "red" : p.B > 150 && p.R < 80 ? "blue" : "other " + p;
        }

        // Light text pixels (the watermark) in the bottom band's left and right fifth.
        static (int Left, int Right) WatermarkInk(PngImage image)
        {
            int left = 0, right = 0;
            for (var y = image.Height * 85 / 100; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    var p = image[x, y];
                    if (p.G < 100) continue;
                    if (x < image.Width / 5) left++;
                    else if (x >= image.Width * 4 / 5) right++;
                }
            return (left, right);
        }

        [WindowTheory]
        [InlineData("mirrored", "blue", "blue")]
        [InlineData("unmirrored", "red", "red")]
        [InlineData("mirrored-saved-unmirrored", "blue", "red")]
        public void The_screen_and_the_photo_follow_the_mirror_settings_and_the_watermark_stays_readable(string run, string screenLeft, string photoLeft)
        {
            var result = _run.Results[run];
            Assert.True(result.ExitCode == 0, "the script failed: " + result);

            var preview = _run.Preview(run);
            var photo = _run.Photo(run);
            Assert.Equal(screenLeft, LeftSide(preview));
            Assert.Equal(photoLeft, LeftSide(photo));
            // The photo holds no buttons: its only light pixels are the watermark's.
            var ink = WatermarkInk(photo);
            Assert.True(ink.Right > 5 && ink.Left == 0, "the watermark is not at the bottom right, unflipped: " + ink);
        }
    }
}
