namespace Platform.Services
{
    /// <summary>
    /// Languages the OS locale can report. Chinese is split by script: a locale that names
    /// neither script nor a region that implies one is the unspecific <see cref="Chinese"/>.
    /// </summary>
    public enum SystemLanguage
    {
        Unknown,
        Arabic,
        Chinese,
        ChineseSimplified,
        ChineseTraditional,
        Czech,
        Danish,
        Dutch,
        English,
        Finnish,
        French,
        German,
        Greek,
        Hebrew,
        Hindi,
        Hungarian,
        Indonesian,
        Italian,
        Japanese,
        Korean,
        Norwegian,
        Polish,
        Portuguese,
        Romanian,
        Russian,
        Spanish,
        Swedish,
        Thai,
        Turkish,
        Ukrainian,
        Vietnamese,
    }
}
