using Platform.Input;
using Raylib_cs;

namespace Desktop.Window
{
    /// <summary>Hands the window's mouse and keys to the engine's input: the left button is the finger.</summary>
    internal static class WindowInput
    {
        /// <summary>Reports this frame's pointer and back key; true when F1 (debug overlay) was pressed.</summary>
        public static bool Report(InputState input)
        {
            input.ReportPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
            if (BackReleased()) input.ReportBackKey();
            return Raylib.IsKeyPressed(KeyboardKey.F1);
        }

        /// <summary>The back key: Escape, or the mouse's back (side) button, released this frame.</summary>
        public static bool BackReleased() =>
            Raylib.IsKeyReleased(KeyboardKey.Escape)
            || Raylib.IsMouseButtonReleased(MouseButton.Back)
            || Raylib.IsMouseButtonReleased(MouseButton.Side);
    }
}
