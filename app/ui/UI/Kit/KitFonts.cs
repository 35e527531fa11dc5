using Platform.UI;

namespace UI.Kit
{
    /// <summary>
    /// The four fonts the text components choose from, in the order of <c>GameConfig.Fonts</c>:
    /// Latin body, Chinese-Japanese-Korean, Cyrillic, Latin titles. Names of system font files.
    /// </summary>
    public static class KitFonts
    {
        public const string BODY_LATIN = "NotoSans-Regular";
        public const string CJK = "NotoSansCJK-Regular.ttc";
        public const string CYRILLIC = "NotoSans-Regular.ttf";
        public const string TITLE_LATIN = "NotoSans-Bold";

        public static FontAsset[] Create() => new[]
        {
            new FontAsset(BODY_LATIN),
            new FontAsset(CJK),
            new FontAsset(CYRILLIC),
            new FontAsset(TITLE_LATIN),
        };
    }
}
