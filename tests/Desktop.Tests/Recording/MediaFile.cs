using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Desktop.Tests.Recording
{
    /// <summary>What ffprobe and ffmpeg say about a recorded file.</summary>
    internal sealed class MediaFile
    {
        public sealed class Stream
        {
            public string CodecType;
            public string CodecName;
            public string CodecTag;
            public int Width;
            public int Height;
            public string PixelFormat;
            public string AverageFrameRate;
            public long FrameCount;
            public int SampleRate;
            public int Channels;
            public double Duration;
        }

        public readonly List<Stream> Streams = new List<Stream>();
        public string Path { get; private set; }

        public Stream Video => Streams.Find(s => s.CodecType == "video");
        public Stream Audio => Streams.Find(s => s.CodecType == "audio");

        public static MediaFile Probe(string path)
        {
            var r = Tools.Check("ffprobe", null, "-v", "error", "-count_frames", "-show_streams", "-of", "json", path);
            using var doc = JsonDocument.Parse(r.Text);
            var file = new MediaFile { Path = path };
            foreach (var s in doc.RootElement.GetProperty("streams").EnumerateArray())
            {
                file.Streams.Add(new Stream
                {
                    CodecType = Str(s, "codec_type"),
                    CodecName = Str(s, "codec_name"),
                    CodecTag = Str(s, "codec_tag_string"),
                    Width = (int)Num(s, "width"),
                    Height = (int)Num(s, "height"),
                    PixelFormat = Str(s, "pix_fmt"),
                    AverageFrameRate = Str(s, "avg_frame_rate"),
                    FrameCount = (long)Num(s, "nb_read_frames"),
                    SampleRate = (int)Num(s, "sample_rate"),
                    Channels = (int)Num(s, "channels"),
                    Duration = Num(s, "duration"),
                });
            }
            return file;
        }

        /// <summary>The mean and peak level of the sound track in dBFS (ffmpeg volumedetect).</summary>
        public (double Mean, double Max) Loudness()
        {
            var r = Tools.Check("ffmpeg", null, "-hide_banner", "-nostats", "-i", Path, "-map", "0:a:0", "-af", "volumedetect", "-f", "null", "-");
            return (Level(r.Errors, "mean_volume"), Level(r.Errors, "max_volume"));
        }

        /// <summary>Frame <paramref name="index"/> decoded to RGB24, top row first.</summary>
        public byte[] FrameRgb(int index)
        {
            var r = Tools.Check("ffmpeg", null, "-hide_banner", "-v", "error", "-i", Path, "-vf", "select=eq(n\\," + index + ")",
                "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1");
            return r.Output;
        }

        static double Level(string text, string name)
        {
            var m = Regex.Match(text, name + @": (-?[0-9.]+|-inf) dB");
            if (!m.Success) throw new InvalidOperationException("no " + name + " in: " + text);
            return m.Groups[1].Value == "-inf" ? double.NegativeInfinity : double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }

        static string Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.ToString() : null;

        static double Num(JsonElement e, string name)
        {
            if (!e.TryGetProperty(name, out var v)) return 0;
            if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
            return double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;
        }
    }
}
