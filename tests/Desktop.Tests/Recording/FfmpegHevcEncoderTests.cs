using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using Desktop.Recording;
using Platform.Hosting;
using Platform.Recording;
using Platform.Testing;

namespace Desktop.Tests.Recording
{
    /// <summary>The ffmpeg encoder on made-up frames and sound, checked by reading the file back.</summary>
    [Collection(OneAtATime.NAME)]
    public sealed class FfmpegHevcEncoderTests : IDisposable
    {
        const long SLOT = RealtimeClock.NANOS_PER_SECOND / 60;
        static readonly TimeSpan HANG_GUARD = TimeSpan.FromSeconds(90);

        readonly TempFolder _temp = new TempFolder();
        readonly EngineLog _log = new EngineLog();
        readonly BlockingCollection<Action> _mainThread = new BlockingCollection<Action>();

        public void Dispose()
        {
            _temp.Dispose();
        }

        FfmpegHevcEncoder Encoder(EncoderSettings settings, Action<string> onFinished, Action<FfmpegRecordingOptions> change = null)
        {
            var options = new FfmpegRecordingOptions { OutputFolder = _temp.Path };
            change?.Invoke(options);
            return (FfmpegHevcEncoder)new FfmpegHevcEncoderFactory(options, _mainThread.Add, _log).Create(settings, onFinished);
        }

        /// <summary>Runs what the encoder posts to the main thread, here, until it is done.</summary>
        void RunMainThreadUntilDone(FfmpegHevcEncoder encoder)
        {
            var deadline = DateTime.UtcNow + HANG_GUARD;
            while (!(encoder.IsDone && _mainThread.Count == 0))
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("the encoder did not finish: " + encoder.Status + " " + encoder.Error);
                if (_mainThread.TryTake(out var action, 50)) action();
            }
        }

        static byte[] Solid(EncoderSettings s, byte r, byte g, byte b)
        {
            var rgba = new byte[s.FrameBytes];
            for (var i = 0; i < rgba.Length; i += 4)
            {
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = 255;
            }
            return rgba;
        }

        /// <summary>A 440 Hz tone at half scale in 10 ms buffers, each stamped with the time of its last sample.</summary>
        static void CommitTone(IVideoEncoder encoder, double seconds)
        {
            var buffer = new float[441];
            var n = 0;
            for (var b = 0; b < (int)(seconds * 100); b++)
            {
                for (var i = 0; i < buffer.Length; i++, n++) buffer[i] = 0.5f * (float)Math.Sin(2 * Math.PI * 440 * n / 44100.0);
                encoder.CommitSamples(buffer, (long)(n / 44100.0 * RealtimeClock.NANOS_PER_SECOND));
            }
        }

        static void AssertColour(byte[] rgb, int width, (int R, int G, int B) expected, string what)
        {
            // The middle pixel; HEVC at this bit rate keeps flat colours within a few steps.
            var i = (rgb.Length / 3 / 2 + width / 2) * 3;
            var actual = (rgb[i], rgb[i + 1], rgb[i + 2]);
            Assert.True(Math.Abs(actual.Item1 - expected.R) < 12 && Math.Abs(actual.Item2 - expected.G) < 12 && Math.Abs(actual.Item3 - expected.B) < 12,
                what + ": expected " + expected + ", got " + actual);
        }

        [ToolFact("ffmpeg", "ffprobe")]
        public void A_recording_keeps_real_time_its_colours_and_its_sound_and_completes_on_the_main_thread()
        {
            var settings = new EncoderSettings(320, 240, 60, 44100, 1, 5909760, 3);
            var calls = new List<(string Path, int Thread, string Who)>();
            // Room for every frame: this one is about timing and content, not about dropping.
            var encoder = Encoder(settings, path => calls.Add((path, Environment.CurrentManagedThreadId, "created")), o => o.QueuedFrames = 100);
            var red = Solid(settings, 255, 0, 0);
            var blue = Solid(settings, 0, 0, 255);
            var green = Solid(settings, 0, 255, 0);
            // Slots 1-30 red, 31-60 blue, a stall over 61-65, then 66-90 green.
            for (var slot = 1; slot <= 90; slot++)
            {
                if (slot > 60 && slot <= 65) continue;
                encoder.CommitFrame(slot <= 30 ? red : slot <= 60 ? blue : green, slot * SLOT);
            }
            CommitTone(encoder, 1.5);
            encoder.FinishWriting(path => calls.Add((path, Environment.CurrentManagedThreadId, "finish")));
            encoder.Dispose();
            encoder.CommitFrame(red, 91 * SLOT);

            RunMainThreadUntilDone(encoder);
            Assert.True(encoder.Status == EncoderStatus.Finished, encoder.Error);
            var me = Environment.CurrentManagedThreadId;
            Assert.Equal(new[] { (encoder.Path, me, "created"), (encoder.Path, me, "finish") }, calls);

            var stats = encoder.Stats;
            Assert.Equal(85, stats.FramesCommitted);
            Assert.Equal(91, stats.FramesWritten);
            // Slot 0 (before the first frame) and the five stalled ones.
            Assert.Equal(6, stats.FramesRepeated);
            Assert.Equal(0, stats.FramesDropped);

            var file = MediaFile.Probe(encoder.Path);
            var video = file.Video;
            Assert.Equal(("hevc", "hvc1", 320, 240, "yuv420p", "60/1", 91L),
                (video.CodecName, video.CodecTag, video.Width, video.Height, video.PixelFormat, video.AverageFrameRate, video.FrameCount));
            AssertColour(file.FrameRgb(15), 320, (255, 0, 0), "frame 15");
            AssertColour(file.FrameRgb(45), 320, (0, 0, 255), "frame 45");
            AssertColour(file.FrameRgb(63), 320, (0, 0, 255), "stalled frame 63 repeats the last blue one");
            AssertColour(file.FrameRgb(80), 320, (0, 255, 0), "frame 80");

            var audio = file.Audio;
            Assert.Equal(("aac", 44100, 1), (audio.CodecName, audio.SampleRate, audio.Channels));
            // The tone runs 1.5 s; silence carries the track to the end of the picture (91 frames).
            Assert.InRange(audio.Duration, 1.45, 1.6);
            // A half-scale sine has an RMS level of -9 dB (the peak is left alone: AAC rings at the abrupt start).
            Assert.InRange(file.Loudness().Mean, -11, -8);
        }

        [ToolTheory("ffmpeg", "ffprobe")]
        [InlineData(320, 240, 44100, 1, 320, 240)]
        [InlineData(321, 241, 0, 0, 320, 240)]
        public void The_file_has_the_asked_size_cut_to_even_and_a_sound_track_only_when_asked(int width, int height, int rate, int channels, int fileWidth, int fileHeight)
        {
            var settings = new EncoderSettings(width, height, 60, rate, channels, 5909760, 3);
            string written = null;
            var encoder = Encoder(settings, path => written = path);
            var grey = Solid(settings, 128, 128, 128);
            for (var slot = 0; slot < 20; slot++) encoder.CommitFrame(grey, slot * SLOT);
            CommitTone(encoder, 0.3);
            encoder.Dispose();
            RunMainThreadUntilDone(encoder);
            Assert.True(written != null, encoder.Error);

            var file = MediaFile.Probe(written);
            Assert.Equal((fileWidth, fileHeight, 20L), (file.Video.Width, file.Video.Height, file.Video.FrameCount));
            Assert.Equal(settings.HasAudio, file.Audio != null);
            Assert.Equal(settings.HasAudio ? 2 : 1, file.Streams.Count);
        }

        [ToolFact("ffmpeg", "ffprobe")]
        public void A_frame_read_back_bottom_row_first_with_clear_alpha_is_written_upright_and_opaque()
        {
            // As GL hands it over: the bottom half (blue) first, alpha 0 throughout.
            var settings = new EncoderSettings(320, 240, 60, 0, 0, 5909760, 3);
            var gl = new byte[settings.FrameBytes];
            for (var i = 0; i < gl.Length; i += 4)
            {
                var bottomHalf = i < gl.Length / 2;
                gl[i] = bottomHalf ? (byte)0 : (byte)255;
                gl[i + 2] = bottomHalf ? (byte)255 : (byte)0;
            }
            var encoder = Encoder(settings, null);
            for (var slot = 0; slot < 10; slot++) encoder.CommitFrame(new FramePixels(gl, 320, 240, bottomRowFirst: true), slot * SLOT);
            encoder.Dispose();
            RunMainThreadUntilDone(encoder);
            Assert.True(encoder.Status == EncoderStatus.Finished, encoder.Error);

            var rgb = MediaFile.Probe(encoder.Path).FrameRgb(5);
            (int, int, int) At(int y) => (rgb[(y * 320 + 160) * 3], rgb[(y * 320 + 160) * 3 + 1], rgb[(y * 320 + 160) * 3 + 2]);
            Assert.True(At(60).Item1 > 200 && At(60).Item3 < 40, "the top quarter should be red: " + At(60));
            Assert.True(At(180).Item3 > 200 && At(180).Item1 < 40, "the bottom quarter should be blue: " + At(180));
        }

        [ToolFact("ffmpeg", "ffprobe")]
        public void A_recording_with_sound_that_got_no_samples_is_written_without_a_sound_track()
        {
            var settings = new EncoderSettings(320, 240, 60, 44100, 1, 5909760, 3);
            string written = null;
            var encoder = Encoder(settings, path => written = path);
            var grey = Solid(settings, 128, 128, 128);
            for (var slot = 0; slot < 30; slot++) encoder.CommitFrame(grey, slot * SLOT);
            encoder.Dispose();
            RunMainThreadUntilDone(encoder);
            Assert.True(written != null, encoder.Error);

            Assert.True(encoder.SoundTrackDropped);
            var file = MediaFile.Probe(written);
            Assert.Null(file.Audio);
            Assert.Equal((1, 30L), (file.Streams.Count, file.Video.FrameCount));
            Assert.Single(Directory.GetFiles(_temp.Path));
        }

        [ToolFact("ffmpeg", "ffprobe")]
        public void Frames_that_find_the_queue_full_are_dropped_and_their_slots_repeat_the_frame_before()
        {
            var settings = new EncoderSettings(320, 240, 60, 0, 0, 5909760, 3);
            var encoder = Encoder(settings, null, o => o.QueuedFrames = 2);
            var frame = Solid(settings, 40, 80, 120);
            // Faster than ffmpeg can start: most of these find the queue full.
            for (var slot = 0; slot < 120; slot++) encoder.CommitFrame(frame, slot * SLOT);
            encoder.Dispose();
            RunMainThreadUntilDone(encoder);
            Assert.True(encoder.Status == EncoderStatus.Finished, encoder.Error);

            var stats = encoder.Stats;
            Assert.True(stats.FramesDropped > 0, "nothing was dropped: " + stats);
            Assert.Equal(120, stats.FramesWritten);
            Assert.Equal(stats.FramesDropped, stats.FramesRepeated);
            Assert.Equal(120, MediaFile.Probe(encoder.Path).Video.FrameCount);
        }

        [ToolTheory("ffmpeg")]
        [InlineData("/nonexistent/ffmpeg", FfmpegRecordingOptions.DEFAULT_PRESET, "was not found")]
        [InlineData("ffmpeg", "no-such-preset", "ffmpeg")]
        public void A_recording_that_cannot_be_encoded_fails_with_the_reason_logged_and_no_file(string ffmpeg, string preset, string reason)
        {
            var settings = new EncoderSettings(320, 240, 60, 44100, 1, 5909760, 3);
            var called = false;
            var encoder = Encoder(settings, _ => called = true, o =>
            {
                o.Ffmpeg = ffmpeg;
                o.Preset = preset;
            });
            var frame = Solid(settings, 0, 0, 0);
            for (var slot = 0; slot < 30 && encoder.Status == EncoderStatus.Recording; slot++)
            {
                encoder.CommitFrame(frame, slot * SLOT);
                Thread.Sleep(5);
            }
            CommitTone(encoder, 0.2);
            encoder.Dispose();
            RunMainThreadUntilDone(encoder);

            Assert.Equal(EncoderStatus.Failed, encoder.Status);
            Assert.Contains(reason, encoder.Error);
            Assert.False(called);
            Assert.False(File.Exists(encoder.Path));
            Assert.Contains(_log.Entries, e => e.Kind == LogKind.Error && e.Text.StartsWith("Recording failed: ", StringComparison.Ordinal));
        }
    }
}
