/*
 * Plays the app twice under one Xvfb display, once in a portrait and once in a landscape window,
 * and checks the stream its virtual camera wrote. The fixture does both runs in its constructor,
 * before the first test, so the tests only read what each run left in its work folder: call.y4m,
 * window.png and data/mofeo.log. Call turns a run into a probed stream after checking that the run
 * ended well. The tests then measure frames, count them against the times in the log, or compare a
 * region with the window's screenshot.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using Platform.Testing;

namespace Desktop.Tests.Recording
{
    /// <summary>
    /// The virtual camera of the real app, into a YUV4MPEG2 file, from a portrait and a landscape
    /// window: its frames are its own size whatever the window's shape and filled to the edges, it
    /// sends 30 pictures for each second it runs however fast the app draws, and by default without
    /// the watermark the window's picture has.
    /// </summary>
    [Collection(OneAtATime.NAME)]
    public sealed class VirtualCameraWindowTests : IClassFixture<VirtualCameraWindowTests.Runs>
    {
        public sealed class Runs : IDisposable
        {
            static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(120);
            /// <summary>
            /// The screenshot must come before quit, which ends the run. The wait before it lets
            /// the stream grow, as the tests pick frames 60 and 90 from it.
            /// </summary>
            const string SCRIPT = "wait-for StartScreen 30\nwait 4\nscreenshot window.png\nquit\n";

            readonly TempFolder _temp = new TempFolder();
            public readonly string Folder;

            public Runs()
            {
                // Without the tools no run is made: Folder stays null and both runs keep a null
                // Result. The tests name the same three tools in their attributes.
                if (Tools.Missing("Xvfb", "ffmpeg", "ffprobe") != null) return;
                Folder = _temp.Path;
                using var display = XvfbSession.Start();
                Portrait = Play(display, "portrait", 540, 960);
                Landscape = Play(display, "landscape", 1280, 720);
            }

            internal (MofeoProcess.Result Result, string Work) Portrait { get; }
            internal (MofeoProcess.Result Result, string Work) Landscape { get; }

            (MofeoProcess.Result, string) Play(XvfbSession display, string name, int width, int height)
            {
                // A folder for each run, as both write files of the same names: script.txt,
                // window.png, call.y4m and the data folder.
                var work = Path.Combine(Folder, name);
                Directory.CreateDirectory(work);
                File.WriteAllText(Path.Combine(work, "script.txt"), SCRIPT);
                return (MofeoProcess.Run(display.Display, work, TIMEOUT, new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = Path.Combine(work, "data") },
                    "--width", width.ToString(), "--height", height.ToString(),
                    "--script", "script.txt", "--set", "permissions=grant all", "--set", "camera=synthetic", "--set", "loopbackPort=0",
                    "--set", "virtualCamera=true", "--set", "virtualCameraDevice=" + Path.Combine(work, "call.y4m")), work);
            }

            public void Dispose()
            {
                _temp.Dispose();
            }
        }

        readonly Runs _runs;

        public VirtualCameraWindowTests(Runs runs) => _runs = runs;

        /// <summary>
        /// Checks the exit code before looking for the file, so that a run that failed is reported
        /// with its own result and not as a missing stream.
        /// </summary>
        static MediaFile Call((MofeoProcess.Result Result, string Work) run)
        {
            Assert.True(run.Result.ExitCode == 0, run.Result.ToString());
            var path = Path.Combine(run.Work, "call.y4m");
            Assert.True(File.Exists(path), "no stream was written: " + run.Result);
            return MediaFile.Probe(path);
        }

        /// <summary>
        /// Averages each channel over the rectangle from (x0, y0) up to but not including (x1, y1).
        /// The bytes are rows of three per pixel, so pixel (2, 1) of a 1280 wide frame starts at
        /// (1280 + 2) * 3 = 3846. The rectangle must hold a pixel: an empty one gives NaN, which
        /// Dark does not count as dark.
        /// </summary>
        static (double R, double G, double B) Mean(byte[] rgb, int width, int x0, int y0, int x1, int y1)
        {
            double r = 0, g = 0, b = 0;
            var n = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var i = (y * width + x) * 3;
                    r += rgb[i];
                    g += rgb[i + 1];
                    b += rgb[i + 2];
                    n++;
                }
            return (r / n, g / n, b / n);
        }

        /// <summary>
        /// The limit is on the sum of the means: (25, 20, 14) makes 59 and is dark, (20, 20, 20)
        /// makes 60 and is not.
        /// </summary>
        static bool Dark((double R, double G, double B) c) => c.R + c.G + c.B < 60;

        [ToolTheory("Xvfb", "ffmpeg", "ffprobe")]
        [InlineData("portrait")]
        [InlineData("landscape")]
        public void The_frames_are_1280_by_720_and_filled_to_their_edges_whatever_the_window(string window)
        {
            var file = Call(window == "portrait" ? _runs.Portrait : _runs.Landscape);
            Assert.Equal((1280, 720), (file.Video.Width, file.Video.Height));
            // Frame 60, or the last one of a shorter stream.
            var frame = file.FrameRgb((int)Math.Min(60, file.Video.FrameCount - 1));
            // Each strip is 8 pixels deep along one edge. A 540 x 960 picture fitted whole into
            // 1280 x 720 would be 405 wide and leave about 437 black columns on each side, which
            // the left and right strips would catch.
            Assert.False(Dark(Mean(frame, 1280, 0, 0, 8, 720)), "a black band on the left");
            Assert.False(Dark(Mean(frame, 1280, 1272, 0, 1280, 720)), "a black band on the right");
            Assert.False(Dark(Mean(frame, 1280, 0, 0, 1280, 8)), "a black band at the top");
            Assert.False(Dark(Mean(frame, 1280, 0, 712, 1280, 720)), "a black band at the bottom");
        }

        /// <summary>
        /// The first 23 characters of a log line are its time, to the millisecond; a line that
        /// starts otherwise throws a FormatException.
        /// </summary>
        static DateTime At(string line) =>
            DateTime.ParseExact(line.Substring(0, 23), "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

        [ToolFact("Xvfb", "ffmpeg", "ffprobe")]
        public void It_sends_thirty_pictures_for_each_second_it_runs_however_fast_the_app_draws()
        {
            var file = Call(_runs.Portrait);
            var log = File.ReadAllLines(Path.Combine(_runs.Portrait.Work, "data", "mofeo.log"));
            var started = At(log.First(l => l.Contains("Virtual camera: 1280 x 720 at 30 fps")));
            var stopped = At(log.First(l => l.Contains("Virtual camera: stopped after")));
            // For 5 seconds between the two log lines the count must lie from 30 * 3.5 = 105 to 30
            // * 5 + 2 = 152.
            var seconds = (stopped - started).TotalSeconds;
            // From its first picture, a moment after it started, to its stop.
            Assert.InRange(file.Video.FrameCount, (long)(30 * (seconds - 1.5)), (long)(30 * seconds) + 2);
            Assert.Equal("30/1", file.Video.AverageFrameRate);
        }

        // The window's "Made with Mofeo" at the bottom right of a 1280 x 720 window: a light grey on the room's dark floor.
        static int MarkPixels(Func<int, int, (int R, int G, int B)> pixel)
        {
            var n = 0;
            // The region is 22 rows of 158 columns, 3476 pixels; the test's limits of 40 and 10
            // are counts out of these.
            for (var y = 690; y < 712; y++)
                for (var x = 1115; x < 1273; x++)
                {
                    var (r, g, b) = pixel(x, y);
                    var min = Math.Min(r, Math.Min(g, b));
                    var max = Math.Max(r, Math.Max(g, b));
                    // Bright and nearly without colour: (180, 175, 170) counts, (200, 150, 150)
                    // does not, as its channels lie 50 apart.
                    if (min > 140 && max - min < 40) n++;
                }
            return n;
        }

        [ToolFact("Xvfb", "ffmpeg", "ffprobe")]
        public void By_default_the_call_has_no_watermark_though_the_window_picture_does()
        {
            var file = Call(_runs.Landscape);
            var window = PngImage.Load(Path.Combine(_runs.Landscape.Work, "window.png"));
            var frame = file.FrameRgb((int)Math.Min(90, file.Video.FrameCount - 1));
            // The landscape window and the call are both 1280 x 720, so the same coordinates mean
            // the same place in both pictures.
            var inWindow = MarkPixels((x, y) => { var p = window[x, y]; return (p.R, p.G, p.B); });
            var inCall = MarkPixels((x, y) => { var i = (y * 1280 + x) * 3; return (frame[i], frame[i + 1], frame[i + 2]); });
            // The window is checked first: only when the mark is found there does a low count in
            // the call show that it is absent.
            Assert.True(inWindow > 40, "the window shows no watermark where it is looked for: " + inWindow);
            Assert.True(inCall < 10, "the call has the watermark: " + inCall + " of its pixels");
        }
    }
}
