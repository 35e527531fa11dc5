using System;
using System.Numerics;
using Desktop.Script;

namespace Desktop.Dialogs
{
    /// <summary>
    /// A script's way onto the system dialogs: its taps and back key go through the same
    /// <see cref="SystemDialogInput"/> as the window's mouse, for the window size of the moment.
    /// </summary>
    internal sealed class SystemDialogScript : IScriptOverlay
    {
        readonly SystemDialogInput _input;
        readonly Func<(int Width, int Height)> _size;

        public SystemDialogScript(SystemDialogInput input, Func<(int Width, int Height)> size)
        {
            _input = input ?? throw new ArgumentNullException(nameof(input));
            _size = size ?? throw new ArgumentNullException(nameof(size));
        }

        public bool IsShown => _input.IsShown;

        public bool TryFind(string name, out Vector2 point)
        {
            var (w, h) = _size();
            return _input.TryFind(w, h, name, out point);
        }

        public void Press(Vector2 point) => Frame(point, true, false);

        public void Release(Vector2 point) => Frame(point, false, false);

        public void Back() => Frame(new Vector2(-1, -1), false, true);

        void Frame(Vector2 point, bool down, bool back)
        {
            var (w, h) = _size();
            _input.Handle(w, h, point, down, back, false);
        }
    }
}
