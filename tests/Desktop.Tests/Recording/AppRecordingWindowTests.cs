using System;

namespace Desktop.Tests.Recording
{
    /// <summary>
    /// A recording of the real app and its preview, as a user gets them: the file read back with
    /// ffprobe and ffmpeg, the window's screenshots, and what the app played on the speaker.
    /// Pixel places follow from the start screen's layout in a 540 x 960 window.
    /// </summary>
    [Collection(OneAtATime.NAME)]
    public sealed class AppRecordingWindowTests : IClassFixture<AppRecordingFixture>
    {
        const int WIDTH = 540;
        // The logo button's dark disc left of its star, the current carousel slot, the watermark.
        static readonly (int X0, int Y0, int X1, int Y1) LOGO = (30, 65, 50, 85);
        static readonly (int X0, int Y0, int X1, int Y1) SLOT = (200, 740, 340, 880);
        static readonly (int X0, int Y0, int X1, int Y1) WATERMARK = (320, 920, 530, 950);

        readonly AppRecordingFixture _run;

        public AppRecordingWindowTests(AppRecordingFixture run)
        {
            _run = run;
        }

        MediaFile Recording
        {
            get
            {
                Assert.True(_run.Recording != null, "no recording was written: " + _run.Result);
                return _run.Recording;
            }
        }

        static Func<int, int, (int R, int G, int B)> Pixels(byte[] rgb) => (x, y) =>
        {
            var i = (y * WIDTH + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        };

        static Func<int, int, (int R, int G, int B)> Pixels(PngImage png) => (x, y) =>
        {
            var p = png[x, y];
            return (p.R, p.G, p.B);
        };

        static int Count(Func<int, int, (int R, int G, int B)> pixel, (int X0, int Y0, int X1, int Y1) box, Func<(int R, int G, int B), bool> test)
        {
            var n = 0;
            for (var y = box.Y0; y < box.Y1; y++)
                for (var x = box.X0; x < box.X1; x++)
                    if (test(pixel(x, y))) n++;
            return n;
        }

        static bool NearButton((int R, int G, int B) c) => Math.Abs(c.R - 45) < 20 && Math.Abs(c.G - 48) < 20 && Math.Abs(c.B - 59) < 20;
        static bool RecordRed((int R, int G, int B) c) => c.R > 200 && c.G < 110 && c.B < 110;
        static bool Plate((int R, int G, int B) c) => Math.Min(c.R, Math.Min(c.G, c.B)) > 225;
        static bool MarkGrey((int R, int G, int B) c) => Math.Min(c.R, Math.Min(c.G, c.B)) > 140 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 40;

        [ToolFact("pulseaudio", "pactl", "paplay", "parecord", "espeak-ng", "Xvfb", "ffmpeg", "ffprobe")]
        public void The_recording_holds_the_camera_picture_and_the_watermark_but_not_the_buttons_over_it()
        {
            var file = Recording;
            Assert.Equal(("hevc", 540, 960), (file.Video.CodecName, file.Video.Width, file.Video.Height));
            var window = Pixels(_run.Screenshot(AppRecordingFixture.START));
            var boxArea = (LOGO.X1 - LOGO.X0) * (LOGO.Y1 - LOGO.Y0);
            Assert.True(Count(window, LOGO, NearButton) > boxArea * 0.8, "the window shows the logo button where it is looked for");
            Assert.True(Count(window, SLOT, Plate) > 300, "the window shows the current slot's plate where it is looked for");

            foreach (var index in new[] { 30, 120 })
            {
                var frame = Pixels(file.FrameRgb(index));
                Assert.True(Count(frame, LOGO, NearButton) < boxArea * 0.2, "frame " + index + " holds the logo button");
                Assert.True(Count(frame, SLOT, RecordRed) < 20, "frame " + index + " holds the red record ring");
                Assert.True(Count(frame, SLOT, Plate) < 60, "frame " + index + " holds the carousel's plate");
                Assert.True(Count(frame, WATERMARK, MarkGrey) > 40, "frame " + index + " lacks the watermark");
            }
        }

        [ToolFact("pulseaudio", "pactl", "paplay", "parecord", "espeak-ng", "Xvfb", "ffmpeg", "ffprobe")]
        public void The_recording_has_the_microphone_as_its_sound_track()
        {
            var audio = Recording.Audio;
            Assert.True(audio != null, "no sound track:\n" + _run.Result);
            Assert.Equal(("aac", 44100, 1), (audio.CodecName, audio.SampleRate, audio.Channels));
            var level = Recording.Loudness();
            Assert.True(level.Max > -20 && level.Mean > -50, "the sound track is silent: mean " + level.Mean + " dB, max " + level.Max + " dB");
        }

        [ToolFact("pulseaudio", "pactl", "paplay", "parecord", "espeak-ng", "Xvfb", "ffmpeg", "ffprobe")]
        public void The_preview_shows_the_first_frame_at_once_then_plays_the_video_with_its_sound()
        {
            Assert.NotNull(Recording);
            var atOnce = _run.Screenshot(AppRecordingFixture.PREVIEW_AT_ONCE);
            var playing = _run.Screenshot(AppRecordingFixture.PREVIEW_PLAYING);
            // Not the black cover: the camera picture's wall at the top right.
            var wall = atOnce.Mean(480, 300, 10);
            Assert.True(wall.R + wall.G + wall.B > 240, "the preview starts black: " + wall);
            var watermark = Count(Pixels(atOnce), WATERMARK, MarkGrey);
            Assert.True(watermark > 40, "the preview's picture lacks the watermark");

            var speaker = MediaFile.Probe(_run.SpeakerPath).Loudness();
            Assert.True(speaker.Max > -25, "the preview played no sound: max " + speaker.Max + " dB\n" + _run.Result);
            Assert.NotEqual(atOnce.Pixels, playing.Pixels);
        }
    }
}
