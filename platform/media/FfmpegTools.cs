namespace Platform.Media
{
    /// <summary>Where the video player finds ffmpeg and ffprobe: settings, by default the names looked up on PATH.</summary>
    public static class FfmpegTools
    {
        public static string Ffmpeg { get; set; } = "ffmpeg";
        public static string Ffprobe { get; set; } = "ffprobe";

        /// <summary>The full path of <paramref name="command"/>; see <see cref="ProgramLocator.Locate"/>.</summary>
        public static string Locate(string command) => ProgramLocator.Locate(command);

        /// <summary>True when both tools can be found.</summary>
        public static bool Available => Locate(Ffmpeg) != null && Locate(Ffprobe) != null;
    }
}
