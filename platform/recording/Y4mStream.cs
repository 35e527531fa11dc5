using System.Globalization;
using System.IO;
using System.Text;

namespace Platform.Recording
{
    /// <summary>
    /// Writes I420 pictures as a YUV4MPEG2 stream: a header with the size and the rate, then each
    /// picture after a frame marker. Players, ffmpeg (which feeds a V4L2 device from it) and
    /// ffprobe read it without being told the size or the pixel format.
    /// </summary>
    public sealed class Y4mStream
    {
        static readonly byte[] FRAME = Encoding.ASCII.GetBytes("FRAME\n");

        readonly Stream _output;
        bool _headerWritten;

        public Y4mStream(Stream output, int width, int height, int frameRate)
        {
            _output = output;
            Width = width;
            Height = height;
            FrameRate = frameRate;
        }

        public int Width { get; }
        public int Height { get; }
        public int FrameRate { get; }

        /// <summary>"YUV4MPEG2 W1280 H720 F30:1 Ip A1:1 C420jpeg": progressive, square pixels, 4:2:0 with centred chroma.</summary>
        public string Header => string.Format(CultureInfo.InvariantCulture, "YUV4MPEG2 W{0} H{1} F{2}:1 Ip A1:1 C420jpeg\n", Width, Height, FrameRate);

        /// <summary>Writes one picture of <c>Width x Height x 3 / 2</c> bytes (the header before the first).</summary>
        public void Write(byte[] i420)
        {
            if (!_headerWritten)
            {
                var header = Encoding.ASCII.GetBytes(Header);
                _output.Write(header, 0, header.Length);
                _headerWritten = true;
            }
            _output.Write(FRAME, 0, FRAME.Length);
            _output.Write(i420, 0, Width * Height * 3 / 2);
            _output.Flush();
        }
    }
}
