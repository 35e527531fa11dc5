using System;

namespace Desktop.Tests.Recording
{
    public class RecordTestOptionsTests
    {
        [Theory]
        [InlineData(new[] { "--demo" }, 0, false)]
        [InlineData(new[] { "--record-test", "3" }, 3, false)]
        [InlineData(new[] { "--record-test=10", "--no-microphone" }, 10, true)]
        public void The_test_recording_takes_its_seconds_and_whether_to_go_without_the_microphone(string[] args, int seconds, bool noMicrophone)
        {
            var o = DesktopOptions.Parse(args);
            Assert.Equal(seconds, o.RecordTestSeconds);
            Assert.Equal(noMicrophone, o.NoMicrophone);
        }

        [Theory]
        [InlineData("--record-test needs a value", "--record-test")]
        [InlineData("--record-test needs a positive whole number, not \"0\"", "--record-test", "0")]
        [InlineData("--record-test needs a positive whole number, not \"2.5\"", "--record-test=2.5")]
        [InlineData("--no-microphone takes no value", "--no-microphone=yes")]
        public void Bad_values_are_refused_with_a_message(string message, params string[] args)
        {
            var e = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));
            Assert.Equal(message, e.Message);
        }
    }
}
