using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Platform.Hosting;
using Platform.Media;
using Platform.Scene;

namespace Platform.Tests.Media
{
    public class VideoPlayerTests : IDisposable
    {
        const int W = 64, H = 48, FRAMES = 10;

        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly MediaTempFolder _folder = new MediaTempFolder();
        readonly VideoPlayer _player;
        readonly List<string> _events = new List<string>();

        public VideoPlayerTests()
        {
            _player = new SceneObject("video").AddComponent<VideoPlayer>();
            _player.Prepared += _ => _events.Add("prepared");
            _player.ReachedEnd += p => _events.Add("end " + p.FrameIndex);
            _player.ErrorReceived += (_, reason) => _events.Add("error " + reason);
            _driver.Frame();
        }

        public void Dispose()
        {
            _driver.Dispose();
            _folder.Dispose();
        }

        // One second of ffmpeg's test pattern at 10 frames per second, and each of its frames as ffmpeg decodes it.
        string MakeVideo(out byte[][] frames)
        {
            var path = _folder.File("clip.mp4");
            ExternalTool.Run("ffmpeg", "-v", "error", "-f", "lavfi", "-i", $"testsrc=size={W}x{H}:rate=10", "-t", "1", "-c:v", "mpeg4", "-q:v", "5", path);
            var raw = ExternalTool.Run("ffmpeg", "-v", "error", "-i", path, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1");
            Assert.Equal(FRAMES * W * H * 4, raw.Length);
            frames = new byte[FRAMES][];
            for (var i = 0; i < FRAMES; i++) frames[i] = raw.AsSpan(i * W * H * 4, W * H * 4).ToArray();
            Assert.NotEqual(frames[0], frames[1]);
            return path;
        }

        // Runs frames that take no time until the background decoder has got somewhere.
        void FramesUntil(Func<bool> condition, string what)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("video player never got to: " + what);
                Thread.Sleep(2);
                _driver.Frame(0f);
            }
        }

        void Step(float seconds, int expectedFrame, byte[][] frames)
        {
            _driver.Frame(seconds);
            Assert.Equal(expectedFrame, _player.FrameIndex);
            Assert.Equal(frames[expectedFrame], _player.Texture.Pixels);
        }

        [FactNeeding("ffmpeg", "ffprobe")]
        public void Prepare_shows_the_first_frame_and_play_presents_frames_by_the_frame_clock()
        {
            var path = MakeVideo(out var frames);
            _player.Url = path;
            _player.Prepare();
            FramesUntil(() => _player.IsPrepared, "prepared");
            FramesUntil(() => _player.DecoderFinished, "all frames decoded");

            Assert.Equal((W, H, 10.0), (_player.Width, _player.Height, _player.FrameRate));
            Assert.Equal(new[] { "prepared" }, _events);
            Assert.Equal(frames[0], _player.Texture.Pixels);
            Assert.False(_player.IsPlaying);

            _player.Play();
            Step(0.05f, 0, frames);
            Step(0.05f, 1, frames);
            Step(0.25f, 3, frames);
            _player.Pause();
            Step(0.5f, 3, frames);
            _player.Play();
            Step(0.1f, 4, frames);
            Step(2f, FRAMES - 1, frames);

            Assert.False(_player.IsPlaying);
            Assert.Equal(new[] { "prepared", "end 9" }, _events);
            Assert.Empty(_driver.Engine.Log.Entries);
        }

        [FactNeeding("ffmpeg", "ffprobe")]
        public void A_looping_player_goes_on_from_the_first_frame()
        {
            var path = MakeVideo(out var frames);
            _player.Url = path;
            _player.Looping = true;
            _player.Play();
            FramesUntil(() => _player.IsPlaying, "playing");
            FramesUntil(() => _player.DecodedFrames >= FRAMES + 2, "the second pass decoded");

            Step(0.95f, 9, frames);
            Step(0.1f, 0, frames);
            Step(0.1f, 1, frames);

            Assert.True(_player.IsPlaying);
            Assert.Equal(new[] { "prepared", "end 0" }, _events);
        }

        public static TheoryData<string> Broken => new TheoryData<string> { "garbage", "missing", "empty" };

        [TheoryNeeding("ffmpeg", "ffprobe")]
        [MemberData(nameof(Broken))]
        public void A_file_that_cannot_be_decoded_ends_in_the_error_event_and_a_log_line(string kind)
        {
            var path = _folder.File(kind + ".mp4");
            if (kind == "garbage") File.WriteAllBytes(path, new byte[] { 0, 0, 0, 24, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 });
            if (kind == "empty") File.WriteAllBytes(path, Array.Empty<byte>());
            _player.Url = path;
            _player.Play();

            FramesUntil(() => _events.Count > 0, "an error");

            var error = Assert.Single(_events);
            Assert.StartsWith("error ", error);
            Assert.True(error.Length > "error ".Length + 3, error);
            Assert.False(_player.IsPrepared);
            Assert.False(_player.IsPlaying);
            var line = Assert.Single(_driver.Engine.Log.Entries);
            Assert.Equal(LogKind.Error, line.Kind);
            Assert.StartsWith("Video: cannot play " + path + ": ", line.Text);
        }

        [Fact]
        public void Missing_tools_or_no_url_end_in_the_error_event()
        {
            var saved = FfmpegTools.Ffprobe;
            try
            {
                _player.Prepare();
                _driver.Frame();
                Assert.Equal(new[] { "error no URL set" }, _events);

                FfmpegTools.Ffprobe = "/nonexistent/ffprobe";
                _events.Clear();
                _player.Url = _folder.File("clip.mp4");
                _player.Prepare();
                FramesUntil(() => _events.Count > 0, "an error");

                var error = Assert.Single(_events);
                Assert.Contains("cannot run /nonexistent/ffprobe", error);
            }
            finally
            {
                FfmpegTools.Ffprobe = saved;
            }
        }
    }
}
