namespace UI
{
    /// <summary>A translated body text.</summary>
    public sealed class LocalizationTextMeshPro : LocalizedText
    {
        protected override bool IsTitle => false;
    }
}
