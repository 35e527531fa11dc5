using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>Ending the app from its own code.</summary>
    public static class AppControl
    {
        /// <summary>Asks the running engine to quit after the current frame; does nothing without an engine.</summary>
        public static void Quit() => Engine.Current?.RequestQuit();
    }
}
