using System.Numerics;

namespace Desktop.Script
{
    /// <summary>
    /// What the window draws over the app and hands the pointer to while it is shown (the system
    /// dialogs): a script taps its controls by name or by point, and its back key goes there too.
    /// </summary>
    public interface IScriptOverlay
    {
        /// <summary>Something is shown over the app and takes the pointer and the back key.</summary>
        bool IsShown { get; }

        /// <summary>The window point of the control called <paramref name="name"/>, when one is shown now.</summary>
        bool TryFind(string name, out Vector2 point);

        void Press(Vector2 point);
        void Release(Vector2 point);
        void Back();
    }
}
