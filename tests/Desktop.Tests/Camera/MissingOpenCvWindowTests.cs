using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Platform.Media;
using Platform.Testing;

namespace Desktop.Tests.Camera
{
    /// <summary>
    /// The app from a copy without OpenCV's native library: a real camera cannot run, the synthetic
    /// person takes over with the reason in the log, and the app runs on and quits in order.
    /// </summary>
    public sealed class MissingOpenCvWindowTests : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(120);
        static readonly string[] OPENCV = { "libOpenCvSharpExtern.so" };

        readonly TempFolder _temp = new TempFolder();
        readonly XvfbSession _display;

        public MissingOpenCvWindowTests()
        {
            Directory.CreateDirectory(Path.Combine(_temp.Path, "data"));
            if (XvfbSession.FindXvfb() != null) _display = XvfbSession.Start();
        }

        public void Dispose()
        {
            _display?.Dispose();
            _temp.Dispose();
        }

        [WindowTheory]
        [InlineData("auto", null)]
        [InlineData("picture", "OpenCV's native library could not be loaded")]
        public void A_camera_without_the_native_library_gives_way_to_the_synthetic_person_and_the_app_runs_on(string camera, string reason)
        {
            if (camera == "picture")
            {
                camera = Path.Combine(_temp.Path, "still.png");
                Assert.True(PngFile.TrySave(camera, 32, 24, Enumerable.Repeat((byte)128, 32 * 24 * 4).ToArray()));
            }
            // The synthetic person's face is tracked once the stand-in has taken over; the camera's thread fails before that.
            File.WriteAllText(Path.Combine(_temp.Path, "script.txt"), "wait-for StartScreen 60\nwait-for \"AR Face 1\" 60\nquit\n");
            var environment = new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = Path.Combine(_temp.Path, "data") };

            using var app = MofeoProcess.StartWithout(OPENCV, _display.Display, _temp.Path, environment,
                "--script", "script.txt", "--camera", camera, "--set", "permissions=grant all", "--set", "loopbackPort=0");
            var end = app.WaitForExit(TIMEOUT);

            Assert.True(end.ExitCode == 0, end.ToString());
            var log = File.ReadAllText(Path.Combine(_temp.Path, "data", "mofeo.log"));
            Assert.Contains(" instead.", log);
            if (reason != null) Assert.Contains(reason, log);
            Assert.DoesNotContain("Unhandled exception", end.Errors);
            Assert.True(File.Exists(Path.Combine(_temp.Path, "data", "Kesh.json")), "the journal was written at the quit");
        }
    }
}
