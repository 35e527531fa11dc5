namespace Platform.Render
{
    /// <summary>A picture for UI images: a texture, optionally with a tint baked in by its author.</summary>
    public sealed class Sprite
    {
        public Sprite(Texture2D texture, string name = null)
        {
            Texture = texture;
            Name = name ?? texture?.Name ?? "sprite";
        }

        public string Name { get; }
        public Texture2D Texture { get; }
    }
}
