using Platform.Hosting;

namespace Platform.UI
{
    public static class UiDriverExtensions
    {
        /// <summary>The driver's UI event system (made with its canvas system on first use).</summary>
        public static UiEventSystem Ui(this HeadlessDriver driver) => UiEventSystem.Ensure(driver.Engine);

        /// <summary>Runs frames until every queued scripted pointer sample has been seen by a frame.</summary>
        public static void RunScriptedInput(this HeadlessDriver driver, float deltaTime = HeadlessDriver.DEFAULT_FRAME)
        {
            var ui = driver.Ui();
            while (ui.HasScriptedInput) driver.Frame(deltaTime);
        }
    }
}
