using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.RegularExpressions;
using Platform.Testing;

namespace Desktop.Tests.Lifecycle
{
    /// <summary>
    /// The main thread of the window allocates nothing a frame once the app has started (the
    /// headless checks of the bench see the app's own frames; this sees the window's too: its
    /// input, drawing, frame pacing and the systems only the window has), with the synthetic person
    /// on the start screen, read from the app's own count (--allocations).
    /// </summary>
    public sealed class FrameAllocationWindowTests : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(120);
        // Ten seconds of frames after the count begins.
        const int FRAMES = (int)FrameAllocations.FROM_FRAME + 600;

        readonly TempFolder _temp = new TempFolder();

        public void Dispose() => _temp.Dispose();

        [WindowFact]
        public void Frames_of_the_start_screen_with_the_synthetic_person_allocate_nothing_on_the_main_thread()
        {
            using var display = XvfbSession.Start();
            var environment = new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = Path.Combine(_temp.Path, "data") };
            using var app = MofeoProcess.Start(display.Display, _temp.Path, environment,
                "--camera", "synthetic", "--set", "permissions=grant all", "--set", "loopbackPort=0",
                "--frames", FRAMES.ToString(CultureInfo.InvariantCulture), "--allocations");
            var run = app.WaitForExit(TIMEOUT);
            Assert.True(run.ExitCode == 0, run.ToString());
            var line = Regex.Match(run.Output, @"main thread allocations from frame (\d+) to (\d+): (\d+) B in all.*");
            Assert.True(line.Success, "no allocation line: " + run);
            Assert.True(int.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture) >= FRAMES - 1, line.Value);
            Assert.True(line.Groups[3].Value == "0", line.Value);
        }
    }
}
