using System.Collections.Generic;
using Desktop.Window;

namespace Desktop.Script
{
    /// <summary>
    /// Plays a script in the window: the window's own pointer and back key yield to the script
    /// while it runs, the runner is stepped before every loop turn, and the app is asked to quit
    /// once the script is over.
    /// </summary>
    internal static class WindowScript
    {
        public static ScriptRunner Attach(DesktopHost host, IReadOnlyList<ScriptAction> actions, ScriptHooks hooks)
        {
            var runner = new ScriptRunner(actions, host.Engine, host.Scene, host.Input, hooks);
            host.ScriptedInput = true;
            host.BeforeTurn = dt =>
            {
                runner.Step(dt);
                if (!runner.Finished) return;
                host.ScriptedInput = false;
                host.Engine.RequestQuit();
            };
            return runner;
        }
    }
}
