using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>Start-up helper: joins the device and data services to an engine's frame loop.</summary>
    public static class PlatformServices
    {
        /// <summary>
        /// Adds the main-thread queue, the timers and the HTTP poller to <paramref name="engine"/>
        /// (each once). The HTTP poller and the timers also join on first use; the main-thread
        /// queue must be installed before another thread posts to it.
        /// </summary>
        public static void Install(Engine engine)
        {
            MainThreadSystem.Of(engine);
            TimerSystem.Of(engine);
            HttpSystem.Of(engine);
        }
    }
}
