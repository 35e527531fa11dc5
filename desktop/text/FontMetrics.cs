using System;
using System.IO;

namespace Desktop.Text
{
    /// <summary>
    /// Vertical metrics of a font, in ems. The window library sizes a font by the distance from
    /// its ascender to its descender line, while UI font sizes are ems; <see cref="LineScale"/>
    /// converts one into the other and <see cref="Ascender"/> places the baseline in a glyph cell.
    /// </summary>
    internal readonly struct FontMetrics
    {
        /// <summary>For fonts whose tables cannot be read (and the built-in font): sizes taken as they are.</summary>
        public static readonly FontMetrics Plain = new FontMetrics(0.8f, -0.2f);

        public FontMetrics(float ascender, float descender)
        {
            Ascender = ascender;
            Descender = descender;
        }

        /// <summary>Height of the ascender line above the baseline, in ems.</summary>
        public float Ascender { get; }

        /// <summary>Depth of the descender line, in ems (negative below the baseline).</summary>
        public float Descender { get; }

        /// <summary>The library's size for one em.</summary>
        public float LineScale => Ascender - Descender;

        /// <summary>Reads 'head' (units per em) and 'hhea' (ascender, descender) of a single-face font file.</summary>
        public static FontMetrics Read(byte[] font)
        {
            if (font == null) return Plain;
            try
            {
                var head = FindTable(font, "head");
                var hhea = FindTable(font, "hhea");
                if (head < 0 || hhea < 0) return Plain;
                var unitsPerEm = FontCollection.ReadU16(font, head + 18);
                var ascender = (short)FontCollection.ReadU16(font, hhea + 4);
                var descender = (short)FontCollection.ReadU16(font, hhea + 6);
                if (unitsPerEm <= 0 || ascender <= descender) return Plain;
                return new FontMetrics((float)ascender / unitsPerEm, (float)descender / unitsPerEm);
            }
            catch (InvalidDataException)
            {
                return Plain;
            }
        }

        static int FindTable(byte[] font, string tag)
        {
            var count = FontCollection.ReadU16(font, 4);
            var wanted = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
            for (var t = 0; t < count; t++)
            {
                var rec = 12 + t * 16;
                if (FontCollection.ReadU32(font, rec) == wanted) return (int)FontCollection.ReadU32(font, rec + 8);
            }
            return -1;
        }
    }
}
