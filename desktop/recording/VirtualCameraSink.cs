using System;
using System.Collections.Generic;
using System.IO;

namespace Desktop.Recording
{
    /// <summary>
    /// Where the virtual camera's YUV4MPEG2 stream goes. A V4L2 device (a path under /dev) is fed
    /// through ffmpeg, which sets the device's format and writes YUV 4:2:0 pictures to it; any other
    /// path (a file, a named pipe) gets the stream itself, which ffprobe and players read as it is.
    /// </summary>
    internal static class VirtualCameraSink
    {
        public const string DEVICE_FOLDER = "/dev/";

        /// <summary>Opens the sink for <paramref name="target"/>; call it on the output's own thread.</summary>
        public static Stream Open(string target, string ffmpeg)
        {
            if (string.IsNullOrEmpty(target)) throw new ArgumentException("The virtual camera needs a device or a file.", nameof(target));
            if (!target.StartsWith(DEVICE_FOLDER, StringComparison.Ordinal)) return new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new FfmpegInput(FfmpegProcess.Start(ffmpeg, ArgumentsFor(target)));
        }

        /// <summary>The ffmpeg command line that copies the stream on standard input to <paramref name="device"/>.</summary>
        public static List<string> ArgumentsFor(string device) => new List<string>
        {
            "-hide_banner", "-nostats", "-loglevel", "error",
            "-f", "yuv4mpegpipe", "-i", "pipe:0",
            "-f", "v4l2", "-pix_fmt", "yuv420p", device,
        };

        /// <summary>ffmpeg's standard input as the sink; a write that fails says what ffmpeg said, and closing ends ffmpeg.</summary>
        sealed class FfmpegInput : Stream
        {
            const int EXIT_WAIT_MS = 2000;

            readonly FfmpegProcess _ffmpeg;

            public FfmpegInput(FfmpegProcess ffmpeg) => _ffmpeg = ffmpeg;

            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => throw new NotSupportedException();
            public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

            public override void Write(byte[] buffer, int offset, int count)
            {
                try
                {
                    _ffmpeg.Input.Write(buffer, offset, count);
                }
                catch (IOException e)
                {
                    _ffmpeg.WaitForExit(EXIT_WAIT_MS);
                    throw new IOException("ffmpeg stopped taking pictures (" + e.Message + ")" + _ffmpeg.ErrorTail(), e);
                }
            }

            public override void Flush()
            {
                try
                {
                    _ffmpeg.Input.Flush();
                }
                catch (IOException e)
                {
                    throw new IOException("ffmpeg stopped taking pictures (" + e.Message + ")" + _ffmpeg.ErrorTail(), e);
                }
            }

            protected override void Dispose(bool disposing)
            {
                if (disposing)
                {
                    try
                    {
                        _ffmpeg.CloseInput();
                    }
                    catch (IOException) { }
                    if (!_ffmpeg.WaitForExit(EXIT_WAIT_MS)) _ffmpeg.Kill();
                    _ffmpeg.Dispose();
                }
                base.Dispose(disposing);
            }

            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
        }
    }
}
