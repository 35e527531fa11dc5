using Platform.Hosting;
using Platform.Services;

namespace Platform.Tests.Services
{
    public class AppControlTests
    {
        [Fact]
        public void Quit_asks_the_running_engine_to_end_without_ending_it_mid_frame()
        {
            using (var driver = new HeadlessDriver())
            {
                var quitNotified = false;
                driver.Engine.OnAppQuit(() => quitNotified = true);

                AppControl.Quit();

                Assert.True(driver.Engine.QuitRequested);
                Assert.False(quitNotified);
            }
        }
    }
}
