using System.Collections.Generic;
using System.Globalization;
using Platform.Recording;

namespace Desktop.Recording
{
    /// <summary>
    /// The ffmpeg command line of one recording: raw RGBA frames on standard input, 16-bit
    /// little-endian samples from a local socket, HEVC (libx265) and AAC into an MP4 file that
    /// plays on phones and Apple devices (hvc1 tag, 4:2:0, BT.709).
    /// </summary>
    public static class FfmpegArguments
    {
        static readonly string[] MAP_PICTURE = { "-map", "0:v:0" };
        static readonly string[] MAP_SOUND = { "-map", "1:a:0" };

        public const string AUDIO_BITRATE = "128k";

        /// <param name="audioUrl">Where ffmpeg reads the samples (tcp://127.0.0.1:port); null for a silent recording.</param>
        public static List<string> For(EncoderSettings settings, string preset, string? audioUrl, string outputPath)
        {
            var s = CultureInfo.InvariantCulture;
            var a = new List<string>
            {
                "-hide_banner", "-nostats", "-loglevel", "error", "-y",
                "-f", "rawvideo", "-pix_fmt", "rgba",
                "-s", settings.Width.ToString(s) + "x" + settings.Height.ToString(s),
                "-framerate", settings.FrameRate.ToString(s),
                "-probesize", "32", "-analyzeduration", "0",
                "-thread_queue_size", "64",
                "-i", "pipe:0",
            };
            var audio = settings.HasAudio && audioUrl != null;
            if (audio)
            {
                a.AddRange(new[]
                {
                    "-f", "s16le",
                    "-ar", settings.SampleRate.ToString(s),
                    "-ac", settings.ChannelCount.ToString(s),
                    "-probesize", "32", "-analyzeduration", "0",
                    "-thread_queue_size", "1024",
                    "-i", audioUrl!,
                });
            }
            a.AddRange(MAP_PICTURE);
            if (audio) a.AddRange(MAP_SOUND);
            a.AddRange(new[]
            {
                "-vf", VideoFilter(settings),
                "-c:v", "libx265",
                "-preset", preset,
                "-b:v", settings.Bitrate.ToString(s),
                "-x265-params", X265Params(settings),
                "-pix_fmt", "yuv420p",
                "-tag:v", "hvc1",
                "-colorspace", "bt709", "-color_primaries", "bt709", "-color_trc", "bt709", "-color_range", "tv",
            });
            if (audio) a.AddRange(new[] { "-c:a", "aac", "-b:a", AUDIO_BITRATE });
            a.AddRange(new[] { "-movflags", "+faststart", "-f", "mp4", outputPath });
            return a;
        }

        /// <summary>The command line that copies the picture of <paramref name="inputPath"/> into <paramref name="outputPath"/> and leaves the sound out.</summary>
        public static List<string> WithoutSound(string inputPath, string outputPath) => new List<string>
        {
            "-hide_banner", "-nostats", "-loglevel", "error", "-y", "-nostdin",
            "-i", inputPath,
            "-map", "0:v:0", "-c", "copy",
            "-movflags", "+faststart", "-f", "mp4", outputPath,
        };

        /// <summary>A fixed group of pictures: an IDR frame every key-frame interval, no extra ones at scene cuts.</summary>
        public static string X265Params(EncoderSettings settings)
        {
            var keyint = settings.KeyframeIntervalFrames.ToString(CultureInfo.InvariantCulture);
            return "keyint=" + keyint + ":min-keyint=" + keyint + ":scenecut=0:open-gop=0:log-level=error";
        }

        /// <summary>4:2:0 needs even sizes: an odd row or column is cut off. Colour goes to BT.709 limited range.</summary>
        public static string VideoFilter(EncoderSettings settings)
        {
            var filter = "";
            if (settings.Width % 2 != 0 || settings.Height % 2 != 0)
                filter = "crop=" + (settings.Width & ~1).ToString(CultureInfo.InvariantCulture) + ":" + (settings.Height & ~1).ToString(CultureInfo.InvariantCulture) + ":0:0,";
            return filter + "scale=out_color_matrix=bt709:out_range=tv,format=yuv420p";
        }
    }
}
