using System;

namespace Platform.Render
{
    /// <summary>
    /// A colour lookup table for the whole picture: a cube of <see cref="Size"/>³ colours kept as a
    /// strip picture <see cref="Size"/>² wide and <see cref="Size"/> high, one square per blue step
    /// from the left; in a square red grows to the right and green downwards (row 0 is green 0).
    /// A colour between the cube's points is blended from the eight round it.
    /// </summary>
    public sealed class ColorTable
    {
        public ColorTable(int size, Texture2D strip, string name = null)
        {
            if (size < 2) throw new ArgumentOutOfRangeException(nameof(size), "A colour table has at least two steps a side.");
            if (strip == null || strip.Width != size * size || strip.Height != size)
                throw new ArgumentException("The strip must be size² wide and size high.", nameof(strip));
            Size = size;
            Strip = strip;
            Name = name ?? strip.Name;
        }

        public int Size { get; }
        public Texture2D Strip { get; }
        public string Name { get; }

        /// <summary>The table that changes nothing.</summary>
        public static ColorTable Identity(int size)
        {
            var strip = new Texture2D(size * size, size, "identity colour table");
            var px = new byte[size * size * size * 4];
            for (var g = 0; g < size; g++)
                for (var b = 0; b < size; b++)
                    for (var r = 0; r < size; r++)
                    {
                        var i = (g * size * size + b * size + r) * 4;
                        px[i] = Step(r, size);
                        px[i + 1] = Step(g, size);
                        px[i + 2] = Step(b, size);
                        px[i + 3] = 255;
                    }
            strip.SetPixels(size * size, size, px);
            return new ColorTable(size, strip);
        }

        static byte Step(int i, int size) => (byte)MathF.Round(i * 255f / (size - 1));

        /// <summary>What the table makes of <paramref name="c"/> (alpha kept).</summary>
        public Color Apply(Color c)
        {
            var n = Size - 1;
            float r = Math.Clamp(c.R, 0f, 1f) * n, g = Math.Clamp(c.G, 0f, 1f) * n, b = Math.Clamp(c.B, 0f, 1f) * n;
            int r0 = Math.Min((int)r, n - 1), g0 = Math.Min((int)g, n - 1), b0 = Math.Min((int)b, n - 1);
            float fr = r - r0, fg = g - g0, fb = b - b0;
            float or = 0, og = 0, ob = 0;
            for (var k = 0; k < 8; k++)
            {
                var dr = k & 1;
                var dg = (k >> 1) & 1;
                var db = (k >> 2) & 1;
                var w = (dr == 1 ? fr : 1 - fr) * (dg == 1 ? fg : 1 - fg) * (db == 1 ? fb : 1 - fb);
                if (w == 0f) continue;
                var p = At(r0 + dr, g0 + dg, b0 + db);
                or += p.R * w;
                og += p.G * w;
                ob += p.B * w;
            }
            return new Color(or, og, ob, c.A);
        }

        /// <summary>The table's colour at cube point (r, g, b).</summary>
        public Color At(int r, int g, int b) => Strip.GetPixel(b * Size + r, g);
    }
}
