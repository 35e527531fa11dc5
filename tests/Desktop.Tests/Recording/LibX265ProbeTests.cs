using Desktop.Recording;

namespace Desktop.Tests.Recording
{
    public class LibX265ProbeTests
    {
        const string HEADER = "Encoders:\n V..... = Video\n A..... = Audio\n ------\n";

        [Theory]
        [InlineData(HEADER + " V....D libx265              libx265 H.265 / HEVC (codec hevc)\n A..... aac  AAC\n", true)]
        [InlineData(HEADER + " V....D libx264              libx264 H.264\n V..... hevc_vaapi  H.265/HEVC (VAAPI)\n", false)]
        [InlineData(HEADER + " A..... libx265_fake  not a video encoder\n", false)]
        [InlineData("", false)]
        public void Libx265_is_found_only_as_a_video_encoder_line(string encoders, bool found)
        {
            Assert.Equal(found, LibX265Probe.HasLibX265(encoders));
        }
    }
}
