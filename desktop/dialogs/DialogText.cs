using System;
using System.Collections.Generic;
using System.Numerics;
using Desktop.Text;
using Platform.UI;
using Raylib_cs;

namespace Desktop.Dialogs
{
    /// <summary>
    /// Texts of the system dialogs in the system's default face, laid out and drawn like the UI's
    /// texts (<see cref="TextLayout"/>, font atlases by size). Every text of a frame is
    /// <see cref="Request"/>ed before the first is drawn, so an atlas is built once a frame at most.
    /// </summary>
    internal sealed class DialogText : IGlyphMetrics, IDisposable
    {
        /// <summary>A text too long for its box is drawn smaller, in these steps, down to <see cref="MIN_SCALE"/>.</summary>
        const float SHRINK_STEP = 0.9f;
        const float MIN_SCALE = 0.6f;

        readonly FontLibrary _fonts = new FontLibrary();
        readonly FontAtlasCache _atlases = new FontAtlasCache();
        readonly TextLayout _layout = new TextLayout();
        readonly List<(string Text, float Size)> _runs = new List<(string, float)>(1);
        Font _font;
        float _em;
        FontMetrics _metrics;

        public void Request(string text, float em)
        {
            var face = _fonts.Default;
            _atlases.Request(face, Pixels(face, em), text);
        }

        /// <summary>The largest size up to <paramref name="em"/> at which <paramref name="text"/>, wrapped, fits the height of <paramref name="box"/>.</summary>
        public float Fit(string text, UiBounds box, float em) => Shrink(text, box, em, true);

        /// <summary>The largest size up to <paramref name="em"/> at which <paramref name="text"/>, on one line, fits the width of <paramref name="box"/>.</summary>
        public float FitWidth(string text, UiBounds box, float em) => Shrink(text, box, em, false);

        float Shrink(string text, UiBounds box, float em, bool wrap)
        {
            var size = em;
            while (true)
            {
                Layout(text, box, size, TextAlignment.TopLeft, wrap);
                if (wrap ? _layout.Height <= box.Height : _layout.Width <= box.Width) return size;
                var smaller = size * SHRINK_STEP;
                if (smaller < em * MIN_SCALE) return size;
                size = smaller;
                Request(text, size);
            }
        }

        /// <summary>Draws <paramref name="text"/> in <paramref name="box"/>, aligned as asked; bold is the glyph drawn again a little to the right.</summary>
        public void Draw(string text, UiBounds box, float em, TextAlignment alignment, Color color, bool wrap = true, bool bold = false)
        {
            if (string.IsNullOrEmpty(text)) return;
            Layout(text, box, em, alignment, wrap);
            var size = em * _metrics.LineScale;
            var boldShift = new Vector2(MathF.Max(1f, em / 20f), 0f);
            foreach (var glyph in _layout.Glyphs)
            {
                var at = new Vector2(MathF.Round(box.X + glyph.X), MathF.Round(box.Y + glyph.Y));
                Raylib.DrawTextCodepoint(_font, glyph.Codepoint, at, size, color);
                if (bold) Raylib.DrawTextCodepoint(_font, glyph.Codepoint, at + boldShift, size, color);
            }
        }

        void Layout(string text, UiBounds box, float em, TextAlignment alignment, bool wrap)
        {
            var face = _fonts.Default;
            _metrics = face?.Data != null ? face.Metrics : FontMetrics.Plain;
            _font = _atlases.Font(face, Pixels(face, em));
            // The built-in font stands in for a face that failed: its sizes are plain.
            if (face != null && _font.Texture.Id == Raylib.GetFontDefault().Texture.Id) _metrics = FontMetrics.Plain;
            _em = em;
            _runs.Clear();
            _runs.Add((text, em));
            _layout.Layout(_runs, box.Width, box.Height, alignment, wrap, this);
        }

        static int Pixels(FontFace? face, float em)
        {
            var metrics = face?.Data != null ? face.Metrics : FontMetrics.Plain;
            return FontAtlasCache.AtlasPixels(em * metrics.LineScale);
        }

        /// <summary>IGlyphMetrics: the pen advance of a codepoint at the size being laid out.</summary>
        public unsafe float Advance(int run, int codepoint)
        {
            if (_font.GlyphCount <= 0 || _font.BaseSize <= 0) return _em * 0.5f;
            var index = Raylib.GetGlyphIndex(_font, codepoint);
            if (index < 0 || index >= _font.GlyphCount) return _em * 0.5f;
            var advance = _font.Glyphs[index].AdvanceX;
            var width = advance != 0 ? advance : _font.Recs[index].Width;
            return width * _em * _metrics.LineScale / _font.BaseSize;
        }

        /// <summary>IGlyphMetrics: the library puts a glyph cell's top on the font's ascender line.</summary>
        public float CellAscent(int run) => _metrics.Ascender;

        /// <summary>Ends a frame: atlases of sizes no longer drawn are freed after a while.</summary>
        public void EndFrame() => _atlases.EndFrame();

        public void Dispose() => _atlases.Dispose();
    }
}
