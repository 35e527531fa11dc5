using System;
using Lib;
using Lib.Async;
using Platform.Scene;

namespace UI.Help
{
    /// <summary>
    /// The keyboard help over any screen. F1 shows and hides it (<see cref="HelpKey"/>); a click
    /// anywhere or the back key closes it, and the screen under it keeps its own back action.
    /// </summary>
    public sealed class HelpOverlay : Component
    {
        IDisposable _shown;

        public bool Shown => _shown != null;

        public void Toggle()
        {
            if (Shown) Hide();
            else Show();
        }

        public void Show()
        {
            if (Shown) return;
            _shown = React.Scope(out var scope);
            Owner.ActivateScope(scope);
            BackButtonManager.RegisterOver(Hide, scope);
        }

        public void Hide()
        {
            var shown = _shown;
            _shown = null;
            shown?.Dispose();
        }
    }
}
