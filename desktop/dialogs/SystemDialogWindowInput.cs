using System.Numerics;
using Desktop.Window;
using Platform.Input;
using Raylib_cs;

namespace Desktop.Dialogs
{
    /// <summary>
    /// The window's side of <see cref="SystemDialogInput"/>: reads this frame's mouse and keys,
    /// offers them to the system dialogs, and reports to the engine either the plain window
    /// input (nothing shown) or a pointer that is not pressed and no back key.
    /// </summary>
    internal static class SystemDialogWindowInput
    {
        /// <summary>
        /// Where the app is told the pointer is while the dialogs have it: outside the window, so a
        /// touch the app held when a dialog came up ends where nothing takes the click.
        /// </summary>
        public static readonly Vector2 OUTSIDE = new Vector2(-1f, -1f);

        /// <summary>Reports this frame's input (no keys for the app while the dialogs have it); true when F3 (debug overlay) was pressed.</summary>
        public static bool Report(SystemDialogInput dialogs, InputState input)
        {
            var back = WindowInput.BackReleased();
            var accept = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
            var taken = dialogs.Handle(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(),
                Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), back, accept);
            if (!taken) return WindowInput.Report(input);
            input.ReportPointer(OUTSIDE, false);
            return WindowInput.DebugOverlayPressed();
        }
    }
}
