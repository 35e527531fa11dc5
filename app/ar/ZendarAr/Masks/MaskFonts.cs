using Platform.UI;

namespace ZendarAr.Masks
{
    /// <summary>
    /// The fonts per language group, in the order texts look them up: Latin body text, CJK,
    /// Cyrillic, Latin titles. The window finds the files among the system fonts.
    /// </summary>
    public static class MaskFonts
    {
        public const int LATIN_BODY = 0;
        public const int CJK = 1;
        public const int CYRILLIC = 2;
        public const int LATIN_TITLE = 3;

        public static FontAsset[] Build() => new[]
        {
            new FontAsset("Latin body", "NotoSans-Regular"),
            new FontAsset("CJK", "NotoSansCJK-Regular"),
            new FontAsset("Cyrillic", "NotoSans-Regular"),
            new FontAsset("Latin title", "NotoSans-Bold", 48f),
        };
    }
}
