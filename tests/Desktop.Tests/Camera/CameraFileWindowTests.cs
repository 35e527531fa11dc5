using System;
using System.Collections.Generic;
using System.IO;
using Platform.Testing;

namespace Desktop.Tests.Camera
{
    /// <summary>
    /// The app under Xvfb on a video of the test photos (slow pan and zoom, made with ffmpeg): the
    /// camera picture is the video, mirrored, and the faces in it get masks.
    /// </summary>
    public sealed class CameraFileRunFixture : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(240);

        public const string SCRIPT =
            "wait-for StartScreen 30\n" +
            "# the first photo is a portrait: its face is the first one found\n" +
            "wait-for \"AR Face 1\" 60\n" +
            "wait 1\n" +
            "screenshot 01-portrait.png\n" +
            "# the photos that follow bring more faces. Their numbers are the tracker's: a detection that was never\n" +
            "# confirmed used a number too (\"AR Face 2\" may never come), and a face can carry its number over a\n" +
            "# cut, so what is certain is a face object that was not there before\n" +
            "wait-for-new \"AR Face\" 120\n" +
            "wait 0.5\n" +
            "screenshot 02-group.png\n" +
            "wait 2\n" +
            "screenshot 03-group.png\n" +
            "quit\n";

        readonly string _folder;

        readonly TempFolder _temp = new TempFolder();

        public CameraFileRunFixture()
        {
            if (XvfbSession.FindXvfb() == null) return;
            _folder = _temp.Path;
            Directory.CreateDirectory(Path.Combine(_folder, "data"));
            File.WriteAllText(Path.Combine(_folder, "script.txt"), SCRIPT);
            Video = Path.Combine(_folder, "faces.mp4");
            MakeVideo(Video);

            using var display = XvfbSession.Start();
            Result = MofeoProcess.Run(display.Display, _folder, TIMEOUT, new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = Path.Combine(_folder, "data") },
                "--script", "script.txt", "--width", "960", "--height", "720",
                "--camera", Video, "--set", "permissions=grant all", "--set", "loopbackPort=0");
        }

        internal static void MakeVideo(string path)
        {
            RepoFiles.RunScript("make-face-video.sh", path, "6");
            if (!File.Exists(path)) throw new InvalidOperationException("The face video was not made: " + path);
        }

        public string Video { get; }
        internal MofeoProcess.Result Result { get; }
        internal string PathOf(string file) => Path.Combine(_folder, file);

        public void Dispose()
        {
            _temp.Dispose();
        }
    }

    public sealed class CameraFileWindowTests : IClassFixture<CameraFileRunFixture>
    {
        readonly CameraFileRunFixture _run;

        public CameraFileWindowTests(CameraFileRunFixture run) => _run = run;

        [WindowFact]
        public void TheVideoIsTheCameraAndItsFacesAreTracked()
        {
            Assert.True(_run.Result.ExitCode == 0, "the script failed (a face never showed?): " + _run.Result);
            var all = _run.Result.Output + _run.Result.Errors;
            Assert.Contains("Camera opened: video file faces.mp4, h264 640×480 @ 30 fps", all);
            Assert.DoesNotContain("instead.", all);
            Assert.DoesNotContain("Exception", _run.Result.Errors);
        }

        [WindowFact]
        public void TheScreenShowsTheMirroredVideo()
        {
            Assert.True(_run.Result.ExitCode == 0, "the script failed: " + _run.Result);
            // The portrait is letterboxed with dark grey sides: in the 4:3 window the picture fills it, so both
            // edges of the screenshot are those sides, and its middle is the (much brighter) face.
            var image = PngImage.Load(_run.PathOf("01-portrait.png"));
            Assert.Equal((960, 720), (image.Width, image.Height));
            double Luma(int x0, int x1)
            {
                double sum = 0;
                var n = 0;
                for (var y = image.Height / 4; y < image.Height * 3 / 4; y += 4)
                    for (var x = x0; x < x1; x += 4)
                    {
                        var p = image[x, y];
                        sum += 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
                        n++;
                    }
                return sum / n;
            }
            Assert.True(Luma(0, 60) < 60 && Luma(900, 960) < 60, "the sides are not the video's dark bars");
            Assert.True(Luma(380, 580) > 90, "the middle is not the face");
        }
    }
}
