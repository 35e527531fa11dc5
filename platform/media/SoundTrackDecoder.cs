using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;

namespace Platform.Media
{
    /// <summary>
    /// Decodes the sound track of a video file into an <see cref="AudioClip"/> on a background
    /// thread: ffprobe for its rate and channels, then ffmpeg to 16-bit samples (more than two
    /// channels are mixed down to two). A file without sound ends with neither a clip nor an
    /// error, as does one whose track holds no samples. At most <see cref="MAX_SECONDS"/> are kept.
    /// </summary>
    internal sealed class SoundTrackDecoder : IDisposable
    {
        public const int MAX_SECONDS = 300;
        const int PROBE_TIMEOUT_MS = 30000;
        const int READ_BYTES = 1 << 16;

        readonly string _input;
        volatile bool _disposed;
        volatile bool _finished;
        volatile AudioClip _clip;
        volatile string _error;
        System.Diagnostics.Process _running;

        /// <param name="input">A file path or a URL ffmpeg understands.</param>
        public SoundTrackDecoder(string input)
        {
            _input = input;
            new Thread(Run) { IsBackground = true, Name = "sound track decoder" }.Start();
        }

        /// <summary>Set once decoding is over (a clip, no sound, or an error).</summary>
        public bool Finished => _finished;

        /// <summary>The sound; null without a sound track, after an error, or before <see cref="Finished"/>.</summary>
        public AudioClip Clip => _clip;

        /// <summary>Why the sound track could not be decoded; null when it could (or there is none).</summary>
        public string Error => _error;

        /// <summary>Set when the sound ran longer than <see cref="MAX_SECONDS"/> and was cut there.</summary>
        public bool Truncated { get; private set; }

        public void Dispose()
        {
            _disposed = true;
            MediaProcess.Kill(Interlocked.Exchange(ref _running, null));
        }

        void Run()
        {
            try
            {
                var (rate, channels) = Probe();
                if (rate > 0 && !_disposed) _clip = Decode(rate, Math.Min(channels, 2));
            }
            catch (VideoException e)
            {
                if (!_disposed) _error = e.Message;
            }
            catch (Exception e) when (e is IOException || e is InvalidOperationException)
            {
                if (!_disposed) _error = e.GetType().Name + ": " + e.Message;
            }
            finally
            {
                _finished = true;
            }
        }

        // (0, 0) when the file has no sound track.
        (int rate, int channels) Probe()
        {
            var errors = new Queue<string>();
            var process = Start(FfmpegTools.Ffprobe, new[]
            {
                "-v", "error", "-select_streams", "a:0", "-show_entries", "stream=sample_rate,channels",
                "-of", "default=noprint_wrappers=1", _input,
            }, errors);
            var reading = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(PROBE_TIMEOUT_MS))
            {
                MediaProcess.Kill(process);
                throw new VideoException("ffprobe did not answer within " + PROBE_TIMEOUT_MS / 1000 + " s");
            }
            var output = reading.GetAwaiter().GetResult();
            process.WaitForExit();
            var code = process.ExitCode;
            process.Dispose();
            if (code != 0) throw new VideoException(MediaProcess.LastError(errors, _input) ?? "ffprobe exited with code " + code);
            var values = MediaProcess.KeyValues(output);
            if (!values.TryGetValue("sample_rate", out var r) || !int.TryParse(r, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rate) || rate <= 0)
                return (0, 0);
            if (!values.TryGetValue("channels", out var c) || !int.TryParse(c, NumberStyles.Integer, CultureInfo.InvariantCulture, out var channels) || channels <= 0)
                channels = 1;
            return (rate, channels);
        }

        AudioClip Decode(int rate, int channels)
        {
            var errors = new Queue<string>();
            var process = Start(FfmpegTools.Ffmpeg, new[]
            {
                "-v", "error", "-nostdin", "-i", _input,
                "-map", "0:a:0", "-vn", "-sn",
                "-ac", channels.ToString(CultureInfo.InvariantCulture), "-ar", rate.ToString(CultureInfo.InvariantCulture),
                "-f", "s16le", "-acodec", "pcm_s16le", "pipe:1",
            }, errors);
            var limit = (long)MAX_SECONDS * rate * channels * 2;
            var bytes = new MemoryStream();
            var buffer = new byte[READ_BYTES];
            var stdout = process.StandardOutput.BaseStream;
            int got;
            while (!_disposed && (got = stdout.Read(buffer, 0, buffer.Length)) > 0)
            {
                var keep = (int)Math.Min(got, limit - bytes.Length);
                bytes.Write(buffer, 0, keep);
                if (bytes.Length >= limit)
                {
                    Truncated = true;
                    MediaProcess.Kill(process);
                    break;
                }
            }
            process.WaitForExit();
            Interlocked.CompareExchange(ref _running, null, process);
            var code = process.ExitCode;
            process.Dispose();
            if (_disposed) return null;
            if (code != 0 && !Truncated) throw new VideoException(MediaProcess.LastError(errors, _input) ?? "ffmpeg exited with code " + code);
            var frameBytes = 2 * channels;
            var length = (int)(bytes.Length / frameBytes * frameBytes);
            if (length == 0) return null;
            var samples = new short[length / 2];
            MemoryMarshal.Cast<byte, short>(bytes.GetBuffer().AsSpan(0, length)).CopyTo(samples);
            if (!BitConverter.IsLittleEndian)
                for (var i = 0; i < samples.Length; i++) samples[i] = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(samples[i]);
            return new AudioClip(samples, rate, channels);
        }

        System.Diagnostics.Process Start(string command, string[] args, Queue<string> errors) =>
            MediaProcess.StartTracked(command, args, errors, ref _running, () => _disposed);
    }
}
