namespace Platform.UI
{
    /// <summary>A font by reference: the window loads the file at <see cref="Path"/> at <see cref="Size"/> points.</summary>
    public sealed class FontAsset
    {
        public const float DEFAULT_SIZE = 36f;

        public FontAsset(string name, string path = null, float size = DEFAULT_SIZE)
        {
            Name = name;
            Path = path ?? name;
            Size = size;
        }

        public string Name { get; }
        public string Path { get; }

        /// <summary>The size the font file is rasterised at; texts scale it to their own size.</summary>
        public float Size { get; }

        public override string ToString() => Name;
    }
}
