using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Platform.Testing;

namespace Desktop.Tests.Recording
{
    /// <summary>
    /// The real app under Xvfb records a video the way a user does (a hold on the current mask)
    /// with a microphone that hears synthetic speech, then previews it, while whatever the app
    /// plays is recorded from the speaker (a PulseAudio session of its own). Keeps the window's
    /// screenshots, the recording and the speaker's sound.
    /// </summary>
    public sealed class AppRecordingFixture : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(150);
        public static readonly string[] TOOLS = PulseSession.SPEAKER_TOOLS.Concat(new[] { "Xvfb", "ffmpeg", "ffprobe" }).ToArray();

        public const string START = "start.png";
        public const string PREVIEW_AT_ONCE = "preview-at-once.png";
        public const string PREVIEW_PLAYING = "preview-playing.png";

        const string SCRIPT =
            "wait-for StartScreen 30\n" +
            "wait 1\n" +
            "screenshot " + START + "\n" +
            "# held past the hold time it records until the release\n" +
            "hold \"MaskButton 0\" 4\n" +
            "wait-for VideoScreen 30\n" +
            "screenshot " + PREVIEW_AT_ONCE + "\n" +
            "# the file completes, the player prepares and plays the picture with its sound\n" +
            "wait 8\n" +
            "screenshot " + PREVIEW_PLAYING + "\n" +
            "quit\n";

        readonly TempFolder _temp = new TempFolder();
        readonly string _folder;

        public AppRecordingFixture()
        {
            if (Tools.Missing(TOOLS) != null) return;
            _folder = _temp.Path;
            var data = Path.Combine(_folder, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(_folder, "script.txt"), SCRIPT);
            SpeakerPath = Path.Combine(_folder, "speaker.wav");

            using var pulse = PulseSession.Start(speaker: true);
            var speech = PulseSession.Speech(_folder, string.Join(" ", Enumerable.Repeat(
                "This is the microphone of the recording test. One, two, three, four, five, six, seven.", 4)));
            using var display = XvfbSession.Start();
            var environment = new Dictionary<string, string>
            {
                ["MOFEO_DATA_DIR"] = data,
                ["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config"),
                ["XDG_RUNTIME_DIR"] = pulse.RuntimeFolder,
                ["PULSE_COOKIE"] = pulse.Cookie,
            };
            using (pulse.PlayLooping(speech))
            using (pulse.RecordSpeaker(SpeakerPath))
                Result = MofeoProcess.Run(display.Display, _folder, TIMEOUT, environment, "--script", "script.txt",
                    "--set", "permissions=grant all", "--set", "camera=synthetic", "--set", "loopbackPort=0");
            var m = Regex.Match(Result.Output + Result.Errors, @"Saved recording to: (.+\.mp4)");
            if (m.Success && File.Exists(m.Groups[1].Value.Trim())) Recording = MediaFile.Probe(m.Groups[1].Value.Trim());
        }

        internal MofeoProcess.Result Result { get; }
        internal MediaFile Recording { get; }
        internal string SpeakerPath { get; }

        internal PngImage Screenshot(string name)
        {
            var path = Path.Combine(_folder, name);
            Assert.True(File.Exists(path), name + " was not written: " + Result);
            return PngImage.Load(path);
        }

        public void Dispose()
        {
            _temp.Dispose();
        }
    }
}
