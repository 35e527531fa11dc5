using Platform.Input;
using Raylib_cs;

namespace Desktop.Window
{
    /// <summary>Hands the window's mouse and keys to the engine's input: the left button is the finger.</summary>
    internal static class WindowInput
    {
        /// <summary>Reports this frame's pointer, wheel, back key and the app's keys; true when F3 (debug overlay) was pressed.</summary>
        public static bool Report(InputState input)
        {
            input.ReportPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
            input.ReportWheel(Raylib.GetMouseWheelMove());
            if (BackReleased()) input.ReportBackKey();
            ReportKeys(input);
            return DebugOverlayPressed();
        }

        /// <summary>The keys the app answers to; the arrows repeat while held, to run along the masks.</summary>
        public static void ReportKeys(InputState input)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Space)) input.ReportKey(Key.Space);
            if (Raylib.IsKeyPressed(KeyboardKey.R)) input.ReportKey(Key.R);
            if (Raylib.IsKeyPressed(KeyboardKey.B)) input.ReportKey(Key.B);
            if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressedRepeat(KeyboardKey.Left)) input.ReportKey(Key.Left);
            if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressedRepeat(KeyboardKey.Right)) input.ReportKey(Key.Right);
            if (Raylib.IsKeyPressed(KeyboardKey.F1)) input.ReportKey(Key.F1);
            if (Raylib.IsKeyPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab))
                input.ReportKey(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? Key.BackTab : Key.Tab);
            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.ReportKey(Key.Enter);
        }

        /// <summary>The debug overlay's key (F1 is the help).</summary>
        public static bool DebugOverlayPressed() => Raylib.IsKeyPressed(KeyboardKey.F3);

        /// <summary>The full-screen key.</summary>
        public static bool FullscreenPressed() => Raylib.IsKeyPressed(KeyboardKey.F11);

        /// <summary>The back key: Escape, or the mouse's back (side) button, released this frame.</summary>
        public static bool BackReleased() =>
            Raylib.IsKeyReleased(KeyboardKey.Escape)
            || Raylib.IsMouseButtonReleased(MouseButton.Back)
            || Raylib.IsMouseButtonReleased(MouseButton.Side);
    }
}
