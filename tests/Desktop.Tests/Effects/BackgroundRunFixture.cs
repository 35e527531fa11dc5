using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text.RegularExpressions;
using Platform.Media;
using Platform.Testing;

namespace Desktop.Tests.Effects
{
    /// <summary>
    /// The app under Xvfb, portrait 540 × 960, on a still photo of people before a wall and leaves (made 960 high, so
    /// that the window shows its pixels as they are, with a grain over it as a webcam's noise, which the smoothing is
    /// to take off the skin), with the party
    /// mask (it leaves most of the face bare): one run per background mode and one with skin smoothing, each taking a
    /// photo once the person's matte is drawn and then recording a short video; and runs with bad input (a picture
    /// file that is not there, a damaged segmentation model). Keeps each run's photo, a frame of its video and its log.
    /// </summary>
    public sealed class BackgroundRunFixture : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(180);
        public const int WIDTH = 540, HEIGHT = 960;
        public static readonly string[] TOOLS = { "Xvfb", "ffmpeg" };
        public static readonly string PHOTO = RepoFiles.Path("tests", "data", "faces", "2008_001322.jpg");

        const string MATTE = "wait-for-log \"Background: the first person matte\" 60\n";
        const string START =
            "wait-for StartScreen 30\n" +
            "# the third mask: a hat and star glasses, the cheeks bare\n" +
            "key right\n" +
            "key right\n";
        const string PHOTO_SCRIPT =
            "key space\n" +
            "wait-for PhotoScreen 30\n";
        const string VIDEO_SCRIPT =
            "key back\n" +
            "wait-for StartScreen 30\n" +
            "key r\n" +
            "wait 2\n" +
            "key r\n" +
            "wait-for VideoScreen 30\n" +
            "wait-for-log \"Recording: wrote\" 60\n";

        sealed record Run(string Name, bool Matte, bool Video, params string[] Sets);

        static readonly Run[] RUNS =
        {
            new Run("none", false, true, "background=none"),
            new Run("blur", true, true, "background=blur", "backgroundBlur=0.8"),
            new Run("picture", true, false, "background=picture"),
            new Run("colour", true, false, "background=colour", "backgroundColour=#FF00FF"),
            new Run("smoothing", false, true, "background=none", "smoothing=1"),
            new Run("missing-picture", false, false, "background=picture"),
            new Run("damaged-model", false, false, "background=blur"),
        };

        readonly string _folder;

        public BackgroundRunFixture()
        {
            if (Recording.Tools.Missing(TOOLS) != null) return;
            _folder = Path.Combine(Path.GetTempPath(), "mofeo-background-run-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_folder);
            CheckerPath = Path.Combine(_folder, "checker.png");
            WriteChecker(CheckerPath);
            var camera = Path.Combine(_folder, "people.png");
            WriteGrainy(PHOTO, camera);
            var damaged = Path.Combine(_folder, "damaged.tflite");
            File.WriteAllBytes(damaged, new byte[4096]);

            using var display = XvfbSession.Start();
            foreach (var run in RUNS)
            {
                var folder = Path.Combine(_folder, run.Name);
                Directory.CreateDirectory(Path.Combine(folder, "data"));
                File.WriteAllText(Path.Combine(folder, "script.txt"), START + (run.Matte ? MATTE : "") + PHOTO_SCRIPT + (run.Video ? VIDEO_SCRIPT : "") + "quit\n");
                var args = new List<string> { "--script", "script.txt", "--width", WIDTH.ToString(), "--height", HEIGHT.ToString(), "--camera", camera,
                    "--set", "permissions=grant all", "--set", "loopbackPort=0" };
                var sets = new List<string>(run.Sets);
                if (run.Name == "picture") sets.Add("backgroundPicture=" + CheckerPath);
                if (run.Name == "missing-picture") sets.Add("backgroundPicture=" + Path.Combine(_folder, "not-there.png"));
                if (run.Name == "damaged-model") sets.Add("personSegmentationModel=" + damaged);
                foreach (var set in sets)
                {
                    args.Add("--set");
                    args.Add(set);
                }
                var result = MofeoProcess.Run(display.Display, folder, TIMEOUT,
                    new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = Path.Combine(folder, "data") }, args.ToArray());
                Results[run.Name] = result;
                var m = Regex.Match(result.Output + result.Errors, @"ffmpeg encodes .* into (.+?\.mp4)");
                if (m.Success) VideoFrames[run.Name] = FrameOf(m.Groups[1].Value.Trim(), Path.Combine(folder, "video-frame.png"));
            }
        }

        internal string CheckerPath { get; }

        /// <summary>The camera's picture; the window shows its middle 540 columns mirrored, pixel for pixel.</summary>
        internal PngImage Camera => PngImage.Load(Path.Combine(_folder, "people.png"));
        internal Dictionary<string, MofeoProcess.Result> Results { get; } = new Dictionary<string, MofeoProcess.Result>();
        readonly Dictionary<string, string> VideoFrames = new Dictionary<string, string>();

        internal bool Ran => _folder != null;

        internal PngImage Photo(string run) => PngImage.Load(Path.Combine(_folder, run, "data", "screenshot.png"));

        /// <summary>A frame from the middle of the run's video; null when it made none.</summary>
        internal PngImage VideoFrame(string run) => VideoFrames.TryGetValue(run, out var path) && path != null && File.Exists(path) ? PngImage.Load(path) : null;

        // 64-pixel squares of red and blue.
        static void WriteChecker(string path)
        {
            const int W = 800, H = 800;
            var rgba = new byte[W * H * 4];
            for (var y = 0; y < H; y++)
                for (var x = 0; x < W; x++)
                {
                    var i = (y * W + x) * 4;
                    var red = ((x / 64) + (y / 64)) % 2 == 0;
                    rgba[i] = (byte)(red ? 230 : 20);
                    rgba[i + 1] = 20;
                    rgba[i + 2] = (byte)(red ? 20 : 230);
                    rgba[i + 3] = 255;
                }
            PngFile.TrySave(path, W, H, rgba);
        }

        // The photo 960 high with a fixed grain: ±12 levels of grey, per pixel.
        static void WriteGrainy(string from, string to)
        {
            using var image = OpenCvSharp.Cv2.ImRead(from, OpenCvSharp.ImreadModes.Color);
            using var large = image.Resize(new OpenCvSharp.Size(image.Cols * HEIGHT / image.Rows, HEIGHT), 0, 0, OpenCvSharp.InterpolationFlags.Cubic);
            var random = new Random(25);
            var w = large.Cols;
            var h = large.Rows;
            var rgba = new byte[w * h * 4];
            var bgr = new byte[w * h * 3];
            System.Runtime.InteropServices.Marshal.Copy(large.Data, bgr, 0, bgr.Length);
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var j = (y * w + x) * 3;
                    var grain = random.Next(-12, 13);
                    var i = (y * w + x) * 4;
                    rgba[i] = (byte)Math.Clamp(bgr[j + 2] + grain, 0, 255);
                    rgba[i + 1] = (byte)Math.Clamp(bgr[j + 1] + grain, 0, 255);
                    rgba[i + 2] = (byte)Math.Clamp(bgr[j] + grain, 0, 255);
                    rgba[i + 3] = 255;
                }
            PngFile.TrySave(to, w, h, rgba);
        }

        static string FrameOf(string video, string png)
        {
            if (!File.Exists(video)) return null;
            var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-loglevel", "error", "-y", "-ss", "1.0", "-i", video, "-frames:v", "1", png }) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            p.StandardError.ReadToEnd();
            p.WaitForExit(60_000);
            return File.Exists(png) ? png : null;
        }

        public void Dispose()
        {
            if (_folder != null && Directory.Exists(_folder)) Directory.Delete(_folder, true);
        }
    }
}
