using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json.Nodes;
using Platform.Testing;
using Tracking.Camera;

namespace Desktop.Tests.Camera
{
    /// <summary>
    /// The app under Xvfb on the synthetic person; the camera list's "Video file…" with the face
    /// video dropped on the window switches to it while the app runs, and the choice is kept.
    /// </summary>
    public sealed class CameraSwitchRunFixture : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(150);

        readonly string _folder;

        readonly TempFolder _temp = new TempFolder();

        public CameraSwitchRunFixture()
        {
            if (XvfbSession.FindXvfb() == null) return;
            _folder = _temp.Path;
            Directory.CreateDirectory(Path.Combine(_folder, "data"));
            Video = Path.Combine(_folder, "faces.mp4");
            CameraFileRunFixture.MakeVideo(Video);
            // The list: automatic, this machine's webcams, then "Video file…".
            var videoLine = 1 + new V4l2Devices().Webcams().Count;
            File.WriteAllText(Path.Combine(_folder, "script.txt"),
                "wait-for StartScreen 30\n" +
                "wait-for \"AR Face 1\" 30\n" +
                "tap CameraChoiceButton\n" +
                "wait-for ChoiceList 10\n" +
                "screenshot 01-camera-list.png\n" +
                "tap \"ChoiceOption " + videoLine + "\"\n" +
                "wait-for TextPrompt 10\n" +
                "# a file dropped on the prompt is its answer, as OK would take it\n" +
                "drop faces.mp4\n" +
                "wait 0.3\n" +
                "screenshot 02-video-file.png\n" +
                "# the synthetic person's face goes with its camera; the video's first face is a new one\n" +
                "wait 0.5\n" +
                "wait-for \"AR Face 1\" 90\n" +
                "screenshot 03-video.png\n" +
                "quit\n");

            using var display = XvfbSession.Start();
            Result = MofeoProcess.Run(display.Display, _folder, TIMEOUT, new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = Path.Combine(_folder, "data") },
                "--script", "script.txt", "--width", "960", "--height", "720",
                "--set", "camera=synthetic", "--set", "permissions=grant all", "--set", "loopbackPort=0");
        }

        public string Video { get; }
        internal MofeoProcess.Result Result { get; }
        internal string PathOf(string file) => Path.Combine(_folder, file);

        public void Dispose()
        {
            _temp.Dispose();
        }
    }

    public sealed class CameraSwitchWindowTests : IClassFixture<CameraSwitchRunFixture>
    {
        readonly CameraSwitchRunFixture _run;

        public CameraSwitchWindowTests(CameraSwitchRunFixture run) => _run = run;

        [WindowFact]
        public void A_video_file_dropped_in_the_camera_list_becomes_the_camera_while_the_app_runs_and_is_kept()
        {
            Assert.True(_run.Result.ExitCode == 0, "the script failed: " + _run.Result);
            var all = _run.Result.Output + _run.Result.Errors;
            Assert.Contains("Camera switched to \"" + _run.Video + "\"", all);
            Assert.Contains("Camera opened: video file faces.mp4", all);
            Assert.DoesNotContain("instead.", all);
            Assert.DoesNotContain("Exception", _run.Result.Errors);
            var settings = JsonNode.Parse(File.ReadAllText(_run.PathOf(Path.Combine("data", "settings.json"))));
            Assert.Equal(_run.Video, (string)settings["camera"]);
        }
    }
}
