using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;

namespace Platform.Media
{
    /// <summary>
    /// Decodes one video file on a background thread: probes its size and rate with ffprobe, then
    /// runs ffmpeg to write RGBA frames to its standard output and queues them, at most
    /// <see cref="QUEUE_BYTES"/> and <see cref="MAX_QUEUED_FRAMES"/> (the thread waits for room). While <see cref="Looping"/>
    /// is set, a finished pass starts the next one. The main thread takes the frames; the
    /// outcome of the thread is read through <see cref="Info"/>, <see cref="Error"/> and
    /// <see cref="Finished"/>. Only the picture is decoded.
    /// </summary>
    internal sealed class VideoDecoder : IDisposable
    {
        public const long QUEUE_BYTES = 64L << 20;
        public const int MIN_QUEUED_FRAMES = 3;
        public const int MAX_QUEUED_FRAMES = 32;
        const int PROBE_TIMEOUT_MS = 30000;

        readonly string _input;
        readonly object _lock = new object();
        readonly Queue<VideoFrame> _frames = new Queue<VideoFrame>();
        readonly ConcurrentBag<byte[]> _spare = new ConcurrentBag<byte[]>();
        readonly Thread _thread;
        volatile bool _disposed;
        volatile bool _looping;
        volatile VideoInfo _info;
        volatile string _error;
        volatile string _warning;
        volatile bool _finished;
        int _capacity = MIN_QUEUED_FRAMES;
        int _decoded;
        Process _running;

        /// <param name="input">A file path or a URL ffmpeg understands.</param>
        public VideoDecoder(string input, bool looping)
        {
            _input = input;
            _looping = looping;
            _thread = new Thread(Run) { IsBackground = true, Name = "video decoder" };
            _thread.Start();
        }

        public bool Looping
        {
            get => _looping;
            set => _looping = value;
        }

        /// <summary>Set once the probe succeeded.</summary>
        public VideoInfo Info => _info;

        /// <summary>Set when the video cannot be decoded; no frames follow.</summary>
        public string Error => _error;

        /// <summary>Something went wrong after frames had been decoded; playback goes on with them.</summary>
        public string Warning => _warning;

        /// <summary>No more frames will be queued (the last pass ended, or the thread stopped).</summary>
        public bool Finished => _finished;

        /// <summary>Frames decoded so far, over all passes.</summary>
        public int DecodedCount => Volatile.Read(ref _decoded);

        public bool TryPeek(out VideoFrame frame)
        {
            lock (_lock)
            {
                if (_frames.Count > 0)
                {
                    frame = _frames.Peek();
                    return true;
                }
            }
            frame = default;
            return false;
        }

        public bool TryTake(out VideoFrame frame)
        {
            lock (_lock)
            {
                if (_frames.Count > 0)
                {
                    frame = _frames.Dequeue();
                    Monitor.PulseAll(_lock);
                    return true;
                }
            }
            frame = default;
            return false;
        }

        /// <summary>Gives a frame's buffer back for reuse once its pixels were copied.</summary>
        public void Recycle(byte[] pixels) => _spare.Add(pixels);

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            lock (_lock)
            {
                _frames.Clear();
                Monitor.PulseAll(_lock);
            }
            Kill(Interlocked.Exchange(ref _running, null));
        }

        void Run()
        {
            try
            {
                var info = Probe();
                if (info == null) return;
                _capacity = (int)Math.Clamp(QUEUE_BYTES / info.FrameBytes, MIN_QUEUED_FRAMES, MAX_QUEUED_FRAMES);
                _info = info;
                long sequence = 0;
                for (var pass = 0; !_disposed; pass++)
                {
                    var count = DecodePass(info, pass, ref sequence);
                    if (_disposed) break;
                    if (count == 0)
                    {
                        if (pass == 0) throw new VideoException("the file has no picture frames");
                        break;
                    }
                    if (!_looping || _warning != null) break;
                }
            }
            catch (VideoException e)
            {
                if (!_disposed) _error = e.Message;
            }
            catch (Exception e)
            {
                // The thread must not take the app down; a stop (Dispose) makes reads fail, which is not an error.
                if (!_disposed) _error = e.GetType().Name + ": " + e.Message;
            }
            finally
            {
                _finished = true;
            }
        }

        VideoInfo Probe()
        {
            var args = new[]
            {
                "-v", "error", "-select_streams", "v:0",
                "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate:format=duration",
                "-of", "default=noprint_wrappers=1", _input,
            };
            var errors = new Queue<string>();
            var process = Start(FfmpegTools.Ffprobe, args, errors);
            var reading = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(PROBE_TIMEOUT_MS))
            {
                Kill(process);
                throw new VideoException("ffprobe did not answer within " + PROBE_TIMEOUT_MS / 1000 + " s");
            }
            var output = reading.GetAwaiter().GetResult();
            process.WaitForExit();
            Interlocked.CompareExchange(ref _running, null, process);
            var code = process.ExitCode;
            process.Dispose();
            if (_disposed) return null;
            if (code != 0) throw new VideoException(LastError(errors) ?? "ffprobe exited with code " + code);

            var values = MediaProcess.KeyValues(output);
            if (!TryInt(values, "width", out var width) || !TryInt(values, "height", out var height) || width <= 0 || height <= 0)
                throw new VideoException("no video stream");
            if ((long)width * height > 1L << 26) throw new VideoException("picture too large: " + width + " x " + height);

            var rate = "30";
            var fps = 30.0;
            foreach (var key in new[] { "avg_frame_rate", "r_frame_rate" })
            {
                if (!values.TryGetValue(key, out var text) || !TryRate(text, out var value)) continue;
                rate = text;
                fps = value;
                break;
            }
            var duration = values.TryGetValue("duration", out var d) && double.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                ? seconds
                : double.NaN;
            return new VideoInfo(width, height, rate, fps, duration);
        }

        // One run of ffmpeg through the file; returns the frames it queued.
        int DecodePass(VideoInfo info, int pass, ref long sequence)
        {
            var args = new[]
            {
                "-v", "error", "-nostdin",
                // The probed size is the stored one; rotation metadata would swap it.
                "-noautorotate",
                "-i", _input,
                "-map", "0:v:0", "-an", "-sn",
                "-r", info.RateText,
                "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
            };
            var errors = new Queue<string>();
            var process = Start(FfmpegTools.Ffmpeg, args, errors);
            var stdout = process.StandardOutput.BaseStream;
            var count = 0;
            try
            {
                while (!_disposed)
                {
                    if (!_spare.TryTake(out var buffer) || buffer.Length != info.FrameBytes) buffer = new byte[info.FrameBytes];
                    // A frame cut short at the end of the output is dropped.
                    if (!MediaProcess.ReadFull(stdout, buffer, buffer.Length)) break;
                    if (!Enqueue(new VideoFrame(sequence, pass, count, buffer))) break;
                    sequence++;
                    count++;
                    Interlocked.Increment(ref _decoded);
                }
            }
            catch (IOException)
            {
                if (!_disposed) throw;
            }
            if (_disposed)
            {
                Kill(process);
                process.Dispose();
                return count;
            }

            process.WaitForExit();
            Interlocked.CompareExchange(ref _running, null, process);
            var code = process.ExitCode;
            process.Dispose();
            if (code != 0)
            {
                var reason = LastError(errors) ?? "ffmpeg exited with code " + code;
                if (count == 0) throw new VideoException(reason);
                _warning = reason;
            }
            return count;
        }

        bool Enqueue(VideoFrame frame)
        {
            lock (_lock)
            {
                while (_frames.Count >= _capacity && !_disposed) Monitor.Wait(_lock);
                if (_disposed) return false;
                _frames.Enqueue(frame);
                return true;
            }
        }

        Process Start(string command, string[] args, Queue<string> errors) =>
            MediaProcess.StartTracked(command, args, errors, ref _running, () => _disposed);

        string LastError(Queue<string> errors) => MediaProcess.LastError(errors, _input);

        static void Kill(Process process) => MediaProcess.Kill(process);

        static bool TryInt(Dictionary<string, string> values, string key, out int value)
        {
            value = 0;
            return values.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
        }

        // "30000/1001" or "25"; "0/0" means unknown.
        static bool TryRate(string text, out double fps)
        {
            fps = 0;
            var slash = text.IndexOf('/');
            if (slash < 0) return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out fps) && fps > 0 && fps < 1000;
            if (!double.TryParse(text.AsSpan(0, slash), NumberStyles.Float, CultureInfo.InvariantCulture, out var num)) return false;
            if (!double.TryParse(text.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var den) || den <= 0) return false;
            fps = num / den;
            return fps > 0 && fps < 1000;
        }
    }
}
