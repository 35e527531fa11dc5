using System;

namespace Desktop.Tests
{
    public sealed class DesktopOptionsTests
    {
        [Fact]
        public void No_arguments_give_the_portrait_window_running_until_closed()
        {
            var o = DesktopOptions.Parse(Array.Empty<string>());
            Assert.Equal(540, o.Width);
            Assert.Equal(960, o.Height);
            Assert.Equal(0, o.Frames);
            Assert.Null(o.Screenshot);
            Assert.False(o.Demo);
            Assert.False(o.Debug);
            Assert.Empty(o.Links);
        }

        [Fact]
        public void Options_take_values_after_a_space_or_an_equals_sign()
        {
            var o = DesktopOptions.Parse(new[] { "--width", "720", "--height=1280", "--frames", "30", "--screenshot=out/shot.png", "--demo", "--debug", "mofeo://open?zendarId=7" });
            Assert.Equal(720, o.Width);
            Assert.Equal(1280, o.Height);
            Assert.Equal(30, o.Frames);
            Assert.Equal("out/shot.png", o.Screenshot);
            Assert.True(o.Demo);
            Assert.True(o.Debug);
            Assert.Equal(new[] { "mofeo://open?zendarId=7" }, o.Links);
        }

        [Fact]
        public void The_camera_option_is_the_camera_setting_in_its_place_among_the_sets()
        {
            var o = DesktopOptions.Parse(new[] { "--set", "camera=synthetic", "--camera", "/home/me/clip one.mp4", "--set", "permissions=ask" });
            // Later sets win, so the order of the command line is kept.
            Assert.Equal(new[] { "camera=synthetic", "camera=/home/me/clip one.mp4", "permissions=ask" }, o.Sets);
        }

        [Theory]
        [InlineData("unknown option --fullscreen", "--fullscreen")]
        [InlineData("--frames needs a value", "--frames")]
        [InlineData("--frames needs a positive whole number, not \"0\"", "--frames", "0")]
        [InlineData("--width needs a positive whole number, not \"-5\"", "--width", "-5")]
        [InlineData("--height needs a positive whole number, not \"12.5\"", "--height=12.5")]
        [InlineData("--screenshot needs a file name", "--screenshot=")]
        [InlineData("--demo takes no value", "--demo=yes")]
        public void Bad_arguments_are_refused_with_a_reason(string message, params string[] args)
        {
            var e = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));
            Assert.Equal(message, e.Message);
        }
    }
}
