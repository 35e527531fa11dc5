using Platform.UI;

namespace UI
{
    /// <summary>The text style of titles, "ST2", in the default style sheet.</summary>
    public static class TitleStyle
    {
        public const string NAME = "ST2";

        /// <summary>Registers the style once.</summary>
        public static void Ensure()
        {
            var sheet = TextStyleSheet.Default;
            if (sheet.TryGet(NAME, out _)) return;
            sheet.Register(new TextStyle(NAME) { Bold = true });
        }
    }
}
