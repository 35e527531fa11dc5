using System.Text;
using Platform.Input;
using Raylib_cs;

namespace Desktop.Window
{
    /// <summary>Hands the window's typed characters, backspace, enter and dropped files to <see cref="TextInput"/>.</summary>
    internal static class WindowTextInput
    {
        // Called every frame on the main thread: one builder, so a frame without typing allocates nothing.
        static readonly StringBuilder TYPED = new StringBuilder();

        public static void Report(TextInput text)
        {
            var typed = TYPED.Clear();
            for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            {
                if (c < 0x20) continue;
                if (c <= char.MaxValue) typed.Append((char)c);
                else typed.Append(char.ConvertFromUtf32(c));
            }
            if (typed.Length > 0) text.ReportText(typed.ToString());
            if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) text.ReportBackspace();
            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) text.ReportEnter();
            if (Raylib.IsFileDropped()) text.ReportDroppedFiles(Raylib.GetDroppedFiles());
        }
    }
}
