using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Platform.Hosting;
using Platform.Media;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Media
{
    public class VideoPlayerTests : IDisposable
    {
        const int W = 64, H = 48, FRAMES = 10;

        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly TempFolder _folder = new TempFolder();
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
        void FramesUntil(Func<bool> condition, string what) => _driver.RunUntil(condition, 60, "video player gets to: " + what, 0f);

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

        // The test pattern with one second of a 440 Hz tone at 8000 Hz, kept exact (16-bit samples in Matroska).
        string MakeVideoWithSound(out byte[][] frames)
        {
            MakeVideo(out frames);
            var path = _folder.File("clip-with-sound.mkv");
            ExternalTool.Run("ffmpeg", "-v", "error", "-f", "lavfi", "-i", $"testsrc=size={W}x{H}:rate=10", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=8000",
                "-t", "1", "-c:v", "mpeg4", "-q:v", "5", "-c:a", "pcm_s16le", path);
            return path;
        }

        ManualAudioOutput PrepareWithSound(string path, bool looping)
        {
            var output = new ManualAudioOutput();
            _player.SoundOutput = output;
            _player.Url = path;
            _player.Looping = looping;
            _player.Prepare();
            FramesUntil(() => _player.IsPrepared, "prepared");
            if (looping) FramesUntil(() => _player.DecodedFrames >= FRAMES + 5, "the second pass decoded");
            else FramesUntil(() => _player.DecoderFinished, "all frames decoded");
            return output;
        }

        // A frame that takes no engine time: whatever moves the picture is the sound's clock.
        void SoundStep(ManualAudioOutput output, double seconds, int expectedFrame, byte[][] frames)
        {
            output.Advance(seconds);
            Step(0f, expectedFrame, frames);
        }

        [FactNeeding("ffmpeg", "ffprobe")]
        public void With_an_output_the_sound_track_plays_from_the_first_frame_and_the_picture_follows_its_clock()
        {
            var output = PrepareWithSound(MakeVideoWithSound(out var frames), looping: false);
            var sound = _player.Sound;
            Assert.Equal((8000L, 8000, 1), (sound.FrameCount, sound.SampleRate, sound.Channels));
            // The tone is there: its samples swing well away from zero.
            Assert.True(sound.Samples.Max(s => Math.Abs((int)s)) > 4000);
            Assert.Empty(output.Voices);

            _player.Play();
            var voice = output.Last;
            Assert.Same(sound, voice.Clip);
            Assert.False(voice.Loop);
            Step(0.5f, 0, frames);
            SoundStep(output, 0.35, 3, frames);
            SoundStep(output, 0.25, 6, frames);

            _player.Pause();
            Assert.True(voice.IsPaused);
            SoundStep(output, 0.5, 6, frames);
            _player.Play();
            Assert.False(voice.IsPaused);
            Assert.Single(output.Voices);
            SoundStep(output, 0.5, 9, frames);

            // The sound is over: the frame clock ends the picture.
            Step(0.2f, 9, frames);
            Assert.False(_player.IsPlaying);
            Assert.Equal(new[] { "prepared", "end 9" }, _events);
            Assert.True(voice.IsDisposed);
        }

        [FactNeeding("ffmpeg", "ffprobe")]
        public void A_looping_player_with_sound_starts_each_pass_of_the_picture_with_a_pass_of_the_sound()
        {
            var output = PrepareWithSound(MakeVideoWithSound(out var frames), looping: true);
            _player.Play();
            Assert.True(output.Last.Loop);

            SoundStep(output, 0.95, 9, frames);
            SoundStep(output, 0.3, 2, frames);
            Assert.Equal(new[] { "prepared", "end 0" }, _events);

            _player.Stop();
            Assert.True(output.Last.IsDisposed);
        }

        [FactNeeding("ffmpeg", "ffprobe")]
        public void A_file_without_sound_plays_its_picture_by_the_frame_clock_and_starts_no_voice()
        {
            var output = PrepareWithSound(MakeVideo(out var frames), looping: false);
            Assert.Null(_player.Sound);
            _player.Play();
            Step(0.25f, 2, frames);
            Assert.Empty(output.Voices);
            Assert.Empty(_driver.Engine.Log.Entries);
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
