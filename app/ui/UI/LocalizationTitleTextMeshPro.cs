namespace UI
{
    /// <summary>A translated title: the text in the "ST2" style, Latin languages in the title font.</summary>
    public sealed class LocalizationTitleTextMeshPro : LocalizedText
    {
        protected override bool IsTitle => true;

        protected override string Decorate(string translation) =>
            "<style=\"" + TitleStyle.NAME + "\">" + translation + "</style>";

        protected override void Awake()
        {
            TitleStyle.Ensure();
            base.Awake();
        }
    }
}
