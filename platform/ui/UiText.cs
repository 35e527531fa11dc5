using System.Collections.Generic;
using Platform.Render;

namespace Platform.UI
{
    /// <summary>
    /// Text drawn in the element's rectangle. <see cref="Text"/> may hold rich-text tags (see
    /// <see cref="RichTextParser"/>); <see cref="Runs"/> and <see cref="PlainText"/> are parsed
    /// again only after the text, its look or the style sheet changed.
    /// </summary>
    public sealed class UiText : UiGraphic
    {
        string _text = string.Empty;
        FontAsset _font;
        float _fontSize = FontAsset.DEFAULT_SIZE;
        TextStyleSheet _styles = TextStyleSheet.Default;
        List<TextRun> _runs = new List<TextRun>();
        string _plain = string.Empty;
        bool _dirty = true;
        int _sheetVersion = -1;
        Color _parsedColor;

        public string Text
        {
            get => _text;
            set
            {
                var v = value ?? string.Empty;
                if (v == _text) return;
                _text = v;
                _dirty = true;
            }
        }

        public FontAsset Font
        {
            get => _font;
            set
            {
                if (value == _font) return;
                _font = value;
                _dirty = true;
            }
        }

        public float FontSize
        {
            get => _fontSize;
            set
            {
                if (value == _fontSize) return;
                _fontSize = value;
                _dirty = true;
            }
        }

        public TextStyleSheet Styles
        {
            get => _styles;
            set
            {
                if (value == _styles) return;
                _styles = value;
                _dirty = true;
            }
        }

        public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

        /// <summary>Break lines at word boundaries to fit the rectangle's width.</summary>
        public bool WordWrap { get; set; } = true;

        public IReadOnlyList<TextRun> Runs
        {
            get
            {
                Refresh();
                return _runs;
            }
        }

        public string PlainText
        {
            get
            {
                Refresh();
                return _plain;
            }
        }

        void Refresh()
        {
            var sheetVersion = _styles?.Version ?? 0;
            if (!_dirty && sheetVersion == _sheetVersion && _parsedColor.Equals(Color)) return;
            _plain = RichTextParser.Parse(_text, _styles, _fontSize, Color, _font, _runs);
            _sheetVersion = sheetVersion;
            _parsedColor = Color;
            _dirty = false;
        }

        protected override Scene.Component CloneComponent()
        {
            var copy = (UiText)base.CloneComponent();
            copy._runs = new List<TextRun>();
            copy._dirty = true;
            return copy;
        }
    }
}
