using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.Json;
using Platform.Testing;

namespace Desktop.Tests.Script
{
    /// <summary>
    /// One scripted session of the real app under Xvfb, in a data folder and a pictures folder of
    /// its own: a photo saved, a video recorded and saved, a deep link that brings a companion-game
    /// user with two unlocked masks (two new-mask popups: later, then try), a tap on a locked slot
    /// and back from the unlock screen.
    /// </summary>
    public sealed class FullRunFixture : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(120);

        public const string USER = "fb:e2e";

        // faces_mask_1 and faces_mask_14 unlock masks 9 and 3.
        public const string GAME_STATE = "{ \"users\": { \"" + USER + "\": { \"faces_mask_1\": 1, \"faces_mask_14\": 1 } } }\n";

        public const string SCRIPT =
            "wait-for StartScreen 30\n" +
            "wait 1\n" +
            "screenshot 01-start.png\n" +
            "# the strip glides to the second mask; a tap on the centred mask takes the photo\n" +
            "tap \"MaskButton 1\"\n" +
            "wait 1.5\n" +
            "screenshot 02-second-mask.png\n" +
            "tap \"MaskButton 1\"\n" +
            "wait-for PhotoScreen 15\n" +
            "# its buttons take presses once the picture shows\n" +
            "wait-for PhotoSaveButton 15\n" +
            "screenshot 03-photo.png\n" +
            "tap PhotoSaveButton\n" +
            "wait 0.5\n" +
            "screenshot 04-photo-saved.png\n" +
            "# and again once the saved badge has shown\n" +
            "wait-for PhotoBackButton 15\n" +
            "tap PhotoBackButton\n" +
            "wait-for StartScreen 15\n" +
            "# held past the press delay and the hold time it records until the release\n" +
            "hold \"MaskButton 1\" 3.5\n" +
            "wait-for VideoScreen 30\n" +
            "# the screen shows before the recording is finished and playing; its buttons take presses from then on\n" +
            "wait-for VideoSaveButton 60\n" +
            "screenshot 05-video.png\n" +
            "tap VideoSaveButton\n" +
            "wait 0.5\n" +
            "screenshot 06-video-saved.png\n" +
            "wait-for VideoBackButton 15\n" +
            "tap VideoBackButton\n" +
            "wait-for StartScreen 15\n" +
            "wait 1\n" +
            "link mofeo://open?zendarId=" + USER + "&$source=game\n" +
            "wait-for NewMaskPopUp 20\n" +
            "wait 0.5\n" +
            "screenshot 07-first-popup.png\n" +
            "tap NewMaskBackButton\n" +
            "wait 1\n" +
            "wait-for NewMaskPopUp 15\n" +
            "wait 0.5\n" +
            "screenshot 08-second-popup.png\n" +
            "tap TryButton\n" +
            "wait-for StartScreen 15\n" +
            "wait 1.5\n" +
            "screenshot 09-tried.png\n" +
            "# the first locked slot, beside the five owned masks\n" +
            "tap \"MaskButton 5\"\n" +
            "wait-for UnlockScreen 15\n" +
            "wait 0.5\n" +
            "screenshot 10-unlock.png\n" +
            "key back\n" +
            "wait-for StartScreen 15\n" +
            "# past the upload tick, so that the last records reach the collector\n" +
            "wait 3\n" +
            "screenshot 11-end.png\n" +
            "quit\n";

        public static readonly string[] SCREENSHOTS =
        {
            "01-start.png", "02-second-mask.png", "03-photo.png", "04-photo-saved.png", "05-video.png", "06-video-saved.png",
            "07-first-popup.png", "08-second-popup.png", "09-tried.png", "10-unlock.png", "11-end.png",
        };

        readonly TempFolder _temp = new TempFolder();
        readonly string _folder;

        public FullRunFixture()
        {
            if (XvfbSession.FindXvfb() == null) return;
            _folder = _temp.Path;
            Directory.CreateDirectory(DataFolder);
            Directory.CreateDirectory(Pictures);
            var config = Path.Combine(_folder, "config");
            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"" + Pictures + "\"\n");
            File.WriteAllText(Path.Combine(DataFolder, "game-state.json"), GAME_STATE);
            File.WriteAllText(Path.Combine(_folder, "script.txt"), SCRIPT);

            using var display = XvfbSession.Start();
            // Any free port for the loopback stand-in, so that another running app does not answer.
            Result = MofeoProcess.Run(display.Display, _folder, TIMEOUT,
                new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = DataFolder, ["XDG_CONFIG_HOME"] = config },
                "--script", "script.txt", "--set", "permissions=grant all", "--set", "camera=synthetic", "--set", "loopbackPort=0");
        }

        internal MofeoProcess.Result Result { get; }
        internal string DataFolder => Path.Combine(_folder, "data");
        internal string Pictures => Path.Combine(_folder, "pictures");
        internal string Album => Path.Combine(Pictures, "Mofeo");
        internal string PathOf(string file) => Path.Combine(_folder, file);

        public void Dispose()
        {
            _temp.Dispose();
        }
    }

    public sealed class FullRunWindowTests : IClassFixture<FullRunFixture>
    {
        readonly FullRunFixture _run;

        public FullRunWindowTests(FullRunFixture run)
        {
            _run = run;
        }

        void AssertFinished()
        {
            Assert.True(_run.Result.ExitCode == 0, "the script failed: " + _run.Result);
        }

        static double Spread(PngImage image)
        {
            double sum = 0, squares = 0;
            var n = 0;
            for (var y = 0; y < image.Height; y += 8)
                for (var x = 0; x < image.Width; x += 8)
                {
                    var p = image[x, y];
                    var l = 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
                    sum += l;
                    squares += l * l;
                    n++;
                }
            var mean = sum / n;
            return Math.Sqrt(Math.Max(0, squares / n - mean * mean));
        }

        [WindowFact]
        public void The_script_runs_to_its_end_and_every_step_leaves_a_picture()
        {
            AssertFinished();
            Assert.Contains("Mofeo: script script.txt done.", _run.Result.Output);
            Assert.DoesNotContain("Exception", _run.Result.Errors);
            foreach (var name in FullRunFixture.SCREENSHOTS)
            {
                var image = PngImage.Load(_run.PathOf(name));
                Assert.Equal((540, 960), (image.Width, image.Height));
                Assert.True(Spread(image) > 20, name + " looks blank");
            }
        }

        [WindowFact]
        public void The_album_holds_the_saved_photo_and_the_saved_hevc_video()
        {
            AssertFinished();
            Assert.True(Directory.Exists(_run.Album), "no album at " + _run.Album);
            var photos = Directory.GetFiles(_run.Album, "mofeo_*.png");
            var videos = Directory.GetFiles(_run.Album, "mofeo_*.mp4");
            Assert.Single(photos);
            Assert.Single(videos);
            var photo = PngImage.Load(photos[0]);
            Assert.True(Spread(photo) > 20, "the saved photo looks blank");

            var ffprobe = XvfbSession.FindOnPath("ffprobe");
            if (ffprobe == null) return;
            var psi = new ProcessStartInfo(ffprobe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name", "-of", "default=nw=1:nk=1", videos[0] })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            var codec = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            Assert.Equal("hevc", codec);
        }

        [WindowFact]
        public void The_app_record_holds_the_unlocked_masks_and_the_deep_link_user()
        {
            AssertFinished();
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_run.DataFolder, "state.json")));
            var root = doc.RootElement;
            // The record writes list items with their type beside the value.
            var own = root.GetProperty("ownMasks").EnumerateArray()
                .Select(e => e.ValueKind == JsonValueKind.Object ? e.GetProperty("$content").GetInt32() : e.GetInt32())
                .ToArray();
            Assert.Equal(new[] { 0, 1, 4, 9, 3 }, own);
            Assert.Equal(FullRunFixture.USER, root.GetProperty("zendarId").GetString());
            Assert.Empty(root.GetProperty("newMasks").EnumerateArray());
        }

        [WindowFact]
        public void The_collector_received_the_session_and_the_queue_is_drained()
        {
            AssertFinished();
            var records = new List<(string Event, string Source, string Available)>();
            foreach (var line in File.ReadAllLines(Path.Combine(_run.DataFolder, "collector-received.jsonl")))
            {
                if (line.Trim().Length == 0) continue;
                using var batch = JsonDocument.Parse(line);
                foreach (var r in batch.RootElement.GetProperty("records").EnumerateArray())
                {
                    string Field(string name) => r.TryGetProperty(name, out var v) ? v.GetString() : null;
                    records.Add((Field("event_id"), Field("source"), Field("available_masks")));
                }
            }
            var events = records.Select(r => r.Event).ToList();
            Assert.Single(events, e => e == "capturedPic");
            Assert.Single(events, e => e == "capturedVideo");
            Assert.Equal(new[] { "photo", "video" }, records.Where(r => r.Event == "tapSave").Select(r => r.Source));
            Assert.Equal(2, events.Count(e => e == "unlockMask"));
            var locked = Assert.Single(records, r => r.Event == "tapLockedMask");
            Assert.Equal("0,1,4,9,3", locked.Available);

            using var kesh = JsonDocument.Parse(File.ReadAllText(Path.Combine(_run.DataFolder, "Kesh.json")));
            var queued = kesh.RootElement.GetProperty("Queue").GetArrayLength();
            Assert.True(queued <= 2, queued + " records still queued");
        }
    }
}
