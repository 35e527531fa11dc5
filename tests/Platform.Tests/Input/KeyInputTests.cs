using Platform.Hosting;
using Platform.Input;

namespace Platform.Tests.Input
{
    /// <summary>Keys and the wheel reported before a frame read as that frame's, and only that frame's.</summary>
    public class KeyInputTests
    {
        [Fact]
        public void A_key_reads_pressed_in_the_next_frame_only_and_wheel_turns_add_up_within_a_frame()
        {
            using var driver = new HeadlessDriver();
            var input = driver.Input;

            input.ReportKey(Key.Space);
            input.ReportKey(Key.F1);
            input.ReportWheel(0.5f);
            input.ReportWheel(1.5f);
            Assert.False(input.KeyPressed(Key.Space));
            driver.Frame();

            Assert.True(input.KeyPressed(Key.Space));
            Assert.True(input.KeyPressed(Key.F1));
            Assert.False(input.KeyPressed(Key.R));
            Assert.Equal(2f, input.WheelDelta);

            driver.Frame();
            Assert.False(input.KeyPressed(Key.Space));
            Assert.Equal(0f, input.WheelDelta);
        }
    }
}
