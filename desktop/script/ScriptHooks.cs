using System;

namespace Desktop.Script
{
    /// <summary>What a script reaches in the app beyond the engine; an action whose hook is null fails.</summary>
    public sealed class ScriptHooks
    {
        /// <summary>Starts the app afresh (restart).</summary>
        public Action? Restart;

        /// <summary>Hands a deep link to the running app (link URL).</summary>
        public Action<string>? DeliverLink;

        /// <summary>The system dialogs over the app; null when the run shows none.</summary>
        public IScriptOverlay? Overlay;
    }
}
