using Platform.Input;

namespace Desktop.Script
{
    /// <summary>The app keys a script can press by name (besides "back").</summary>
    public static class ScriptKeys
    {
        public const string NAMES = "space, r, b, left, right, f1, tab, shift+tab, enter";

        public static bool TryParse(string name, out Key key)
        {
            switch (name)
            {
                case "space": key = Key.Space; return true;
                case "r": key = Key.R; return true;
                case "b": key = Key.B; return true;
                case "left": key = Key.Left; return true;
                case "right": key = Key.Right; return true;
                case "f1": key = Key.F1; return true;
                case "tab": key = Key.Tab; return true;
                case "shift+tab": key = Key.BackTab; return true;
                case "enter": key = Key.Enter; return true;
                default: key = default; return false;
            }
        }
    }
}
