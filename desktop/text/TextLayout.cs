using System;
using System.Collections.Generic;
using Platform.UI;

namespace Desktop.Text
{
    /// <summary>Glyph widths for layout: how far the pen moves after a codepoint of a run at its size.</summary>
    internal interface IGlyphMetrics
    {
        float Advance(int run, int codepoint);

        /// <summary>How far the baseline is below the top of a glyph cell of the run's font, in ems.</summary>
        float CellAscent(int run);
    }

    /// <summary>One glyph placed by <see cref="TextLayout"/>: its cell's top-left corner relative to the text rectangle, and its size in pixels per em.</summary>
    internal struct PlacedGlyph
    {
        public int Codepoint;
        public int Run;
        public float X;
        public float Y;
        public float Size;
    }

    /// <summary>
    /// Lays out runs of text in a rectangle: lines break at '\n' and, with word wrap, before a
    /// word that would cross the right edge (at spaces, or between CJK characters); a word
    /// wider than the rectangle is broken between characters. Lines are 1.2 times their
    /// largest size apart and share a baseline; the block is aligned as asked, and may
    /// overflow the rectangle (like the UI text it stands for), which clipping can hide.
    /// Sizes are ems in pixels.
    /// </summary>
    internal sealed class TextLayout
    {
        public const float LINE_HEIGHT = 1.2f;

        /// <summary>Where the baseline is in a line, below the line's top, in ems of its largest size (plus half the leading).</summary>
        public const float ASCENT = 0.8f;

        struct Item
        {
            public int Codepoint;
            public int Run;
            public float Size;
            public float Advance;
            public float CellAscent;
        }

        readonly List<Item> _items = new List<Item>();
        readonly List<(int Start, int End, float Width, float MaxSize)> _lines = new List<(int, int, float, float)>();

        public List<PlacedGlyph> Glyphs { get; } = new List<PlacedGlyph>();

        /// <summary>Size of the laid-out block.</summary>
        public float Width { get; private set; }
        public float Height { get; private set; }
        public int LineCount => _lines.Count;

        /// <summary>Lays out <paramref name="runs"/> (text and size of each) into <see cref="Glyphs"/>.</summary>
        public void Layout(IReadOnlyList<(string Text, float Size)> runs, float width, float height, TextAlignment alignment, bool wordWrap, IGlyphMetrics metrics)
        {
            _items.Clear();
            _lines.Clear();
            Glyphs.Clear();
            Width = Height = 0;
            for (var r = 0; r < runs.Count; r++)
            {
                var text = runs[r].Text;
                if (string.IsNullOrEmpty(text)) continue;
                var size = runs[r].Size;
                var cellAscent = metrics.CellAscent(r);
                var i = 0;
                while (i < text.Length)
                {
                    var cp = CodepointSet.Next(text, ref i);
                    if (cp == '\r') continue;
                    var advance = cp == '\n' ? 0f : metrics.Advance(r, cp);
                    _items.Add(new Item { Codepoint = cp, Run = r, Size = size, Advance = advance, CellAscent = cellAscent });
                }
            }
            if (_items.Count == 0) return;
            BreakLines(wordWrap ? width : float.PositiveInfinity);
            Place(width, height, alignment);
        }

        void BreakLines(float maxWidth)
        {
            var start = 0;
            while (start <= _items.Count)
            {
                var x = 0f;
                var end = start;
                var lastBreak = -1;   // index of the first item of the next line when broken there
                var broke = false;
                while (end < _items.Count)
                {
                    var item = _items[end];
                    if (item.Codepoint == '\n') break;
                    if (IsSpace(item.Codepoint)) lastBreak = end + 1;
                    else if (end > start && BreaksBefore(item.Codepoint, _items[end - 1].Codepoint)) lastBreak = end;
                    if (!IsSpace(item.Codepoint) && x + item.Advance > maxWidth && end > start)
                    {
                        if (lastBreak > start)
                        {
                            AddLine(start, TrimEnd(start, lastBreak), TrimmedWidth(start, lastBreak));
                            start = SkipSpaces(lastBreak);
                        }
                        else
                        {
                            AddLine(start, end, x);
                            start = end;
                        }
                        broke = true;
                        break;
                    }
                    x += item.Advance;
                    end++;
                }
                if (broke) continue;
                AddLine(start, end, TrimmedWidth(start, end));
                if (end >= _items.Count) break;
                start = end + 1; // past the '\n'
                if (start == _items.Count)
                {
                    AddLine(start, start, 0f); // a final '\n' opens an empty last line
                    break;
                }
            }
        }

        void AddLine(int start, int end, float width)
        {
            var maxSize = 0f;
            for (var i = start; i < end; i++) maxSize = Math.Max(maxSize, _items[i].Size);
            if (maxSize == 0f)
            {
                // An empty line is as tall as the text around it.
                var near = Math.Min(Math.Max(start - 1, 0), _items.Count - 1);
                maxSize = _items[near].Size;
            }
            _lines.Add((start, end, width, maxSize));
        }

        int TrimEnd(int start, int end)
        {
            while (end > start && IsSpace(_items[end - 1].Codepoint)) end--;
            return end;
        }

        int SkipSpaces(int i)
        {
            while (i < _items.Count && IsSpace(_items[i].Codepoint)) i++;
            return i;
        }

        float TrimmedWidth(int start, int end)
        {
            end = TrimEnd(start, end);
            var w = 0f;
            for (var i = start; i < end; i++) w += _items[i].Advance;
            return w;
        }

        void Place(float width, float height, TextAlignment alignment)
        {
            var total = 0f;
            var widest = 0f;
            foreach (var line in _lines)
            {
                total += line.MaxSize * LINE_HEIGHT;
                widest = Math.Max(widest, line.Width);
            }
            Width = widest;
            Height = total;
            var column = (int)alignment % 3;   // left, centre, right
            var row = (int)alignment / 3;      // top, middle, bottom
            var y = row == 0 ? 0f : row == 1 ? (height - total) * 0.5f : height - total;
            foreach (var line in _lines)
            {
                var lineHeight = line.MaxSize * LINE_HEIGHT;
                var baseline = y + (lineHeight - line.MaxSize) * 0.5f + line.MaxSize * ASCENT;
                var x = column == 0 ? 0f : column == 1 ? (width - line.Width) * 0.5f : width - line.Width;
                for (var i = line.Start; i < line.End; i++)
                {
                    var item = _items[i];
                    if (!IsSpace(item.Codepoint))
                        Glyphs.Add(new PlacedGlyph { Codepoint = item.Codepoint, Run = item.Run, X = x, Y = baseline - item.Size * item.CellAscent, Size = item.Size });
                    x += item.Advance;
                }
                y += lineHeight;
            }
        }

        static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

        // Lines may break between CJK characters, which are not separated by spaces.
        static bool BreaksBefore(int cp, int previous) => IsCjk(cp) || IsCjk(previous);

        internal static bool IsCjk(int cp) =>
            (cp >= 0x3040 && cp <= 0x30FF) ||   // kana
            (cp >= 0x3400 && cp <= 0x4DBF) ||   // CJK extension A
            (cp >= 0x4E00 && cp <= 0x9FFF) ||   // CJK unified ideographs
            (cp >= 0xAC00 && cp <= 0xD7AF) ||   // Hangul syllables
            (cp >= 0xF900 && cp <= 0xFAFF) ||   // compatibility ideographs
            (cp >= 0x20000 && cp <= 0x2FFFF);
    }
}
