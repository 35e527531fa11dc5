using Platform.Render;

namespace Platform.UI
{
    /// <summary>A span of text drawn with one look.</summary>
    public readonly struct TextRun
    {
        public TextRun(string text, float fontSize, bool bold, bool italic, Color color, FontAsset font, string styleName)
        {
            Text = text;
            FontSize = fontSize;
            Bold = bold;
            Italic = italic;
            Color = color;
            Font = font;
            StyleName = styleName;
        }

        public string Text { get; }
        public float FontSize { get; }
        public bool Bold { get; }
        public bool Italic { get; }
        public Color Color { get; }
        public FontAsset Font { get; }

        /// <summary>The innermost known style in effect; null for plain text.</summary>
        public string StyleName { get; }

        public override string ToString() => (StyleName ?? "-") + ":" + Text;
    }
}
