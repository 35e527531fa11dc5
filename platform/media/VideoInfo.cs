namespace Platform.Media
{
    /// <summary>What ffprobe tells about a video's picture.</summary>
    internal sealed class VideoInfo
    {
        public VideoInfo(int width, int height, string rateText, double frameRate, double duration)
        {
            Width = width;
            Height = height;
            RateText = rateText;
            FrameRate = frameRate;
            Duration = duration;
        }

        public int Width { get; }
        public int Height { get; }

        /// <summary>The frame rate as ffmpeg writes it ("30000/1001"), handed back to ffmpeg unchanged.</summary>
        public string RateText { get; }

        public double FrameRate { get; }

        /// <summary>Seconds; NaN when the container does not say.</summary>
        public double Duration { get; }

        public int FrameBytes => Width * Height * 4;
    }
}
