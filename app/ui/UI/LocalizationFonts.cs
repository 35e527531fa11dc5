using Platform.UI;
using ZendarAr;

namespace UI
{
    /// <summary>
    /// Which of <see cref="GameConfig.Fonts"/> covers a language's script: 0 body text in the Latin
    /// languages, 3 titles in them, 2 Russian, 1 the rest (Japanese, Korean, Chinese).
    /// </summary>
    public static class LocalizationFonts
    {
        public const int BODY_LATIN = 0;
        public const int CJK = 1;
        public const int CYRILLIC = 2;
        public const int TITLE_LATIN = 3;

        static readonly string[] LATIN = { "EN", "DE", "FR", "ES", "IT", "PT" };

        public static int IndexFor(string language, bool title)
        {
            foreach (var code in LATIN)
                if (code == language) return title ? TITLE_LATIN : BODY_LATIN;
            return language == "RU" ? CYRILLIC : CJK;
        }

        /// <summary>The font at <paramref name="index"/>; null when the asset has none there.</summary>
        public static FontAsset Pick(GameConfig config, int index)
        {
            var fonts = config?.Fonts;
            return fonts != null && index >= 0 && index < fonts.Length ? fonts[index] : null;
        }
    }
}
