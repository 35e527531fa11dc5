using System;
using System.Globalization;

namespace Desktop.Tests.Recording
{
    /// <summary>The window's recordings, read back with ffprobe and ffmpeg.</summary>
    [Collection(OneAtATime.NAME)]
    public sealed class RecordWindowTests : IClassFixture<RecordedDemoFixture>
    {
        readonly RecordedDemoFixture _runs;

        public RecordWindowTests(RecordedDemoFixture runs)
        {
            _runs = runs;
        }

        static MediaFile Recorded(RecordedDemoFixture.Run run)
        {
            Assert.True(run != null, "the recording did not run");
            Assert.True(run.Process.ExitCode == 0 && run.File != null, "no recording was written: " + run.Process);
            return run.File;
        }

        static void AssertWindowVideo(MediaFile file)
        {
            var v = file.Video;
            Assert.Equal(("hevc", "hvc1", 540, 960, "yuv420p", "60/1"), (v.CodecName, v.CodecTag, v.Width, v.Height, v.PixelFormat, v.AverageFrameRate));
            // One frame per 60th of a second of recording, whatever the window managed to draw. The
            // recording lasts as long as asked, give or take the frame its stop came in (a long one on
            // a loaded machine): the same bounds as the sound track's.
            Assert.InRange(v.Duration, RecordedDemoFixture.SECONDS - 0.1, RecordedDemoFixture.SECONDS + 0.2);
            Assert.InRange(v.FrameCount, (long)Math.Round(v.Duration * 60) - 1, (long)Math.Round(v.Duration * 60) + 1);
        }

        [ToolFact("Xvfb", "ffmpeg", "ffprobe", "pulseaudio", "pactl", "paplay", "espeak-ng")]
        public void With_the_microphone_the_recording_has_the_window_picture_and_a_mono_44100_sound_track_that_is_not_silent()
        {
            var run = _runs.WithMicrophone;
            var file = Recorded(run);
            AssertWindowVideo(file);
            Assert.True(file.Streams.Count == 2 && file.Audio != null, "no sound track:\n" + run.Process);
            var a = file.Audio;
            Assert.Equal(("aac", 44100, 1), (a.CodecName, a.SampleRate, a.Channels));
            Assert.True(a.Duration > RecordedDemoFixture.SECONDS - 0.1 && a.Duration < RecordedDemoFixture.SECONDS + 0.2,
                "the sound track lasts " + a.Duration + " s:\n" + run.Process);
            // The null sink's monitor is the default source: the first device the recorder takes.
            run.Line("sound: microphone \"Monitor of ");
            var level = file.Loudness();
            // Digital silence reads -91 dB; espeak's speech peaks near full scale.
            Assert.True(level.Max > -20 && level.Mean > -50, "the sound track is silent: mean " + level.Mean + " dB, max " + level.Max + " dB\n" + run.Process);
        }

        [ToolFact("Xvfb", "ffmpeg", "ffprobe")]
        public void Without_the_microphone_permission_the_recording_has_no_sound_track()
        {
            var run = _runs.WithoutMicrophone;
            var file = Recorded(run);
            AssertWindowVideo(file);
            Assert.Single(file.Streams);
            Assert.Null(file.Audio);
            run.Line("sound: none");
        }

        [ToolFact("Xvfb", "ffmpeg", "ffprobe")]
        public void The_recorded_picture_is_the_window_frame_upright_in_its_colours()
        {
            var file = Recorded(_runs.WithoutMicrophone);
            var rgb = file.FrameRgb(60);
            Assert.Equal(540 * 960 * 3, rgb.Length);
            var top = Mean(rgb, 30, 30);
            var bottom = Mean(rgb, 30, 930);
            // The demo's camera picture: sky blue at the top, a warm end at the bottom (as the window test sees it).
            Assert.True(top.B > top.R + 40, "top should be the sky's blue: " + top);
            Assert.True(bottom.R > bottom.B + 60, "bottom should be the warm end: " + bottom);
        }

        [ToolFact("Xvfb", "ffmpeg", "ffprobe")]
        public void The_recorded_picture_is_what_the_camera_renders_without_the_ui_over_it()
        {
            var rgb = Recorded(_runs.WithoutMicrophone).FrameRgb(60);
            // In the window the demo's dark panel (70..470 x 790..940) darkens the picture to under
            // 0.6 of its brightness and holds the accent-coloured button (180..360 x 870..925).
            static double Luma((double R, double G, double B) c) => 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
            var panel = Luma(Mean(rgb, 100, 820));
            var beside = Luma(Mean(rgb, 30, 820));
            Assert.True(panel > beside * 0.85, $"the UI panel was recorded: {panel:0} against {beside:0} beside it");
            var button = Mean(rgb, 200, 897);
            var accent = Demo.DemoUi.ACCENT;
            var distance = Math.Abs(button.R - accent.R8) + Math.Abs(button.G - accent.G8) + Math.Abs(button.B - accent.B8);
            Assert.True(distance > 60, "the UI button was recorded: " + button);
        }

        [ToolFact("Xvfb", "ffmpeg", "ffprobe")]
        public void The_run_reports_the_frames_written_against_the_frames_expected()
        {
            var run = _runs.WithoutMicrophone;
            Recorded(run);
            var m = run.Line(@"frames expected (\d+), written (\d+) \(repeated (\d+)\), committed (\d+), dropped (\d+)");
            var expected = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            var written = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            Assert.InRange(written, expected - 1, expected + 1);
            Assert.Equal(written, run.File.Video.FrameCount);
            // Repeats only for the slots the app's own frames did not fill in time, skips only for frames that came early.
            var repeated = long.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            var skipped = long.Parse(run.Line(@"skipped (\d+) \(early\)").Groups[1].Value, CultureInfo.InvariantCulture);
            var app = run.Line(@"the app's frames while recording: \d+ for \d+ slots \((\d+) without a frame of their own\), (\d+) early");
            Assert.InRange(repeated, 0, long.Parse(app.Groups[1].Value, CultureInfo.InvariantCulture) + 1);
            Assert.InRange(skipped, 0, long.Parse(app.Groups[2].Value, CultureInfo.InvariantCulture) + 1);
            run.Line(@"frame time without recording: mean [0-9.]+ ms");
            run.Line(@"frame time while recording: +mean [0-9.]+ ms");
        }

        static (double R, double G, double B) Mean(byte[] rgb, int x, int y)
        {
            double r = 0, g = 0, b = 0;
            var n = 0;
            for (var yy = y - 8; yy <= y + 8; yy++)
                for (var xx = x - 8; xx <= x + 8; xx++)
                {
                    var i = (yy * 540 + xx) * 3;
                    r += rgb[i];
                    g += rgb[i + 1];
                    b += rgb[i + 2];
                    n++;
                }
            return (r / n, g / n, b / n);
        }
    }
}
