using System;
using Platform.Scene;

namespace Platform.UI
{
    /// <summary>
    /// Makes an element that is not a button take the keyboard focus (a list such as the mask strip):
    /// Enter or Space on it runs <see cref="Press"/>.
    /// </summary>
    public sealed class UiFocusable : Component
    {
        /// <summary>What Enter or Space does while the element has the focus; true when it did something.</summary>
        public Func<bool> Press = () => false;
    }
}
