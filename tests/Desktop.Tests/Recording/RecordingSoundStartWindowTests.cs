/*
 * Plays a generated tone into a private sound server as the microphone, lets a scripted run of the
 * app record it, and measures where the tone begins, ends and breaks off in the saved video. The
 * test writes the script and the WAV file first, then starts server, display and player before the
 * app, so the tone is already wanted when recording begins. The saved file's path is taken from
 * the app's output. Its sound track is decoded to raw samples and reduced to one level per short
 * stretch, and positions in that list are compared with the picture's length.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.RegularExpressions;
using Platform.Testing;

namespace Desktop.Tests.Recording
{
    /// <summary>
    /// The first moment of a video's sound. The microphone hears a tone from before the press to
    /// after the release and its sound server hands it over in bursts (a PulseAudio monitor played
    /// into with a desktop player's latency); the recording made by a hold must have the tone from
    /// its first moment to its last, as long as the picture.
    /// </summary>
    [Collection(OneAtATime.NAME)]
    public sealed class RecordingSoundStartWindowTests
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(150);
        const int RATE = 44100;
        const double WINDOW = 0.005;

        const string SCRIPT =
            "wait-for StartScreen 30\n" +
            "wait 1\n" +
            "hold \"MaskButton 0\" 3\n" +
            "wait-for VideoScreen 30\n" +
            "wait-for VideoBackButton 30\n" +
            "quit\n";

        /// <summary>A 440 Hz tone at half scale, 16-bit mono.</summary>
        static void WriteTone(string path, double seconds)
        {
            var frames = (int)(seconds * RATE);
            using var w = new BinaryWriter(File.Create(path));
            w.Write(Encoding.ASCII.GetBytes("RIFF"));
            // The RIFF size leaves out its own first 8 bytes: 44 bytes of header less 8, plus 2
            // bytes a sample. For 30 s that is 36 + 2646000.
            w.Write(36 + frames * 2);
            w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(RATE);
            w.Write(RATE * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write(Encoding.ASCII.GetBytes("data"));
            w.Write(frames * 2);
            for (var i = 0; i < frames; i++) w.Write((short)(16000 * Math.Sin(2 * Math.PI * 440 * i / RATE)));
        }

        /// <summary>The level of each 5-ms stretch of the sound track, 0 to 32768.</summary>
        static List<double> Levels(string file)
        {
            // Decoding to mono at RATE makes a sample's index its time. Without a sound track the
            // map matches nothing, ffmpeg fails and Check throws.
            var pcm = Tools.Check("ffmpeg", null, "-hide_banner", "-v", "error", "-i", file, "-map", "0:a:0", "-ac", "1", "-ar", RATE.ToString(),
                "-f", "s16le", "pipe:1").Output;
            var levels = new List<double>();
            // 220.5 is cut to 220 samples, so a stretch is slightly under 5 ms and times computed
            // as index * WINDOW run about 7 ms late after 3 s, well within the tolerances below.
            var step = (int)(RATE * WINDOW);
            // Counts in samples while pcm is in bytes, hence the * 2; an incomplete last stretch
            // is dropped.
            for (var at = 0; (at + step) * 2 <= pcm.Length; at += step)
            {
                double sum = 0;
                for (var i = at; i < at + step; i++)
                {
                    double v = BitConverter.ToInt16(pcm, i * 2);
                    sum += v * v;
                }
                // Root mean square: a sine peaking at 16000 gives about 16000 / 1.414 = 11300.
                levels.Add(Math.Sqrt(sum / step));
            }
            return levels;
        }

        [ToolFact("pulseaudio", "pactl", "paplay", "Xvfb", "ffmpeg", "ffprobe")]
        public void A_held_recording_has_the_microphones_sound_from_its_first_moment_to_its_last()
        {
            using var temp = new TempFolder();
            var folder = temp.Path;
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(folder, "script.txt"), SCRIPT);
            var tone = Path.Combine(folder, "tone.wav");
            // Far longer than the hold, so the gap where the looping player restarts seldom falls
            // inside the recording.
            WriteTone(tone, 30);
            MofeoProcess.Result result;
            using (var pulse = PulseSession.Start())
            using (var display = XvfbSession.Start())
            {
                // The server's cookie lies in the session's own home folder, so its path is passed
                // explicitly.
                var environment = new Dictionary<string, string>
                {
                    ["MOFEO_DATA_DIR"] = data,
                    ["XDG_CONFIG_HOME"] = Path.Combine(folder, "config"),
                    ["XDG_RUNTIME_DIR"] = pulse.RuntimeFolder,
                    ["PULSE_COOKIE"] = pulse.Cookie,
                };
                using (pulse.PlayLooping(tone, latencyMilliseconds: null))
                    result = MofeoProcess.Run(display.Display, folder, TIMEOUT, environment, "--script", "script.txt",
                        "--set", "permissions=grant all", "--set", "camera=synthetic", "--set", "loopbackPort=0");
            }
            var m = Regex.Match(result.Output + result.Errors, @"Saved recording to: (.+\.mp4)");
            Assert.True(m.Success, "no recording was written:\n" + result);
            var path = m.Groups[1].Value.Trim();
            var file = MediaFile.Probe(path);
            Assert.True(file.Audio != null, "no sound track:\n" + result);

            var levels = Levels(path);
            const double TONE = 4000;   // the tone is at about 11000; silence at 0
            var first = levels.FindIndex(l => l > TONE);
            // Must come before the next check, which an index of -1 would pass.
            Assert.True(first >= 0, "the sound track never has the tone:\n" + result);
            Assert.True(first * WINDOW <= 0.05, "the tone starts at " + (first * WINDOW).ToString("0.000") + " s, not at the start:\n" + result);
            var last = levels.FindLastIndex(l => l > TONE);
            var picture = file.Video.FrameCount / 60.0;
            // last + 1 is the end of the last loud stretch. With 180 frames the picture lasts 3 s,
            // so the tone must reach about 2.9 s.
            Assert.True((last + 1) * WINDOW >= picture - 0.1, "the tone ends at " + ((last + 1) * WINDOW).ToString("0.000") + " s of a " + picture.ToString("0.000") + "-s picture");
            var gaps = 0;
            for (var i = first; i <= last; i++) if (levels[i] < TONE) gaps++;
            Assert.True(gaps <= 2, gaps + " silent stretches of 5 ms inside the tone");
            Assert.InRange(file.Audio.Duration, picture - 0.1, picture + 0.15);
        }
    }
}
