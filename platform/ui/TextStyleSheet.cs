using System.Collections.Generic;

namespace Platform.UI
{
    /// <summary>Named text styles. <see cref="Default"/> holds "Title" (1.5 times the size, bold) and takes the app's own.</summary>
    public sealed class TextStyleSheet
    {
        readonly Dictionary<string, TextStyle> _styles = new Dictionary<string, TextStyle>();

        public static TextStyleSheet Default { get; } = CreateDefault();

        /// <summary>Bumps with every change so that texts re-parse.</summary>
        public int Version { get; private set; }

        public TextStyleSheet Register(TextStyle style)
        {
            _styles[style.Name] = style;
            Version++;
            return this;
        }

        public bool TryGet(string name, out TextStyle style) => _styles.TryGetValue(name, out style);

        static TextStyleSheet CreateDefault() =>
            new TextStyleSheet().Register(new TextStyle("Title") { SizeScale = 1.5f, Bold = true });
    }
}
