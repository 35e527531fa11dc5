using Platform.Render;

namespace Platform.UI
{
    /// <summary>A named look for a span of text, applied with the rich-text tag &lt;style="Name"&gt;.</summary>
    public sealed class TextStyle
    {
        public TextStyle(string name)
        {
            Name = name;
        }

        public string Name { get; }

        /// <summary>Multiplies the text element's font size.</summary>
        public float SizeScale { get; set; } = 1f;

        public bool Bold { get; set; }
        public bool Italic { get; set; }
        public bool UpperCase { get; set; }

        /// <summary>Replaces the element's colour when set.</summary>
        public Color? Color { get; set; }

        /// <summary>Replaces the element's font when set.</summary>
        public FontAsset Font { get; set; }
    }
}
