using System;
using System.Collections.Generic;
using System.IO;
using System.Text.RegularExpressions;
using Platform.Testing;

namespace Desktop.Tests.Recording
{
    /// <summary>
    /// Records the demo scene twice through the window under Xvfb with "--record-test": once with
    /// a microphone that hears synthetic speech (a PulseAudio null sink fed by espeak-ng), once as
    /// without the microphone permission. Keeps each run's output and file.
    /// </summary>
    public sealed class RecordedDemoFixture : IDisposable
    {
        public const int SECONDS = 3;
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(90);
        static readonly string[] WINDOW_TOOLS = { "Xvfb", "ffmpeg", "ffprobe" };

        readonly TempFolder _temp = new TempFolder();
        readonly string _folder;

        public RecordedDemoFixture()
        {
            if (Tools.Missing(WINDOW_TOOLS) != null) return;
            _folder = _temp.Path;
            if (Tools.Missing(PulseSession.TOOLS) == null)
            {
                using var pulse = PulseSession.Start();
                // Long enough to play through the whole run without a gap.
                var speech = PulseSession.Speech(_folder, string.Join(" ", System.Linq.Enumerable.Repeat(
                    "This is the microphone of the recording test. One, two, three, four, five, six, seven.", 4)));
                using (pulse.PlayLooping(speech))
                    WithMicrophone = Record("mic", new Dictionary<string, string>
                    {
                        ["XDG_RUNTIME_DIR"] = pulse.RuntimeFolder,
                        ["PULSE_COOKIE"] = pulse.Cookie,
                    });
            }
            WithoutMicrophone = Record("nomic", new Dictionary<string, string>(), "--no-microphone");
        }

        internal Run WithMicrophone { get; }
        internal Run WithoutMicrophone { get; }

        internal sealed class Run
        {
            public MofeoProcess.Result Process;
            public string Path;
            public MediaFile File;

            public Match Line(string pattern)
            {
                var m = Regex.Match(Process.Output, pattern);
                Assert.True(m.Success, "no line matching " + pattern + " in:\n" + Process);
                return m;
            }
        }

        /// <summary>One run on a display of its own: an X server resetting after its last client may turn the next one away.</summary>
        Run Record(string name, Dictionary<string, string> environment, params string[] extra)
        {
            using var display = XvfbSession.Start();
            var data = Path.Combine(_folder, name);
            Directory.CreateDirectory(data);
            environment["MOFEO_DATA_DIR"] = data;
            var args = new List<string> { "--demo", "--record-test", SECONDS.ToString() };
            args.AddRange(extra);
            var run = new Run { Process = MofeoProcess.Run(display.Display, data, TIMEOUT, environment, args.ToArray()) };
            var m = Regex.Match(run.Process.Output, @"Mofeo: recorded (.+\.mp4)");
            if (m.Success && File.Exists(m.Groups[1].Value.Trim()))
            {
                run.Path = m.Groups[1].Value.Trim();
                run.File = MediaFile.Probe(run.Path);
            }
            return run;
        }

        public void Dispose()
        {
            _temp.Dispose();
        }
    }
}
