using System;

namespace Tracking.Segmentation
{
    /// <summary>
    /// The mean over a (2r + 1)² square about every pixel of a plane, by running sums (the cost does not grow with r);
    /// near the edges the mean of the part of the square inside the plane.
    /// </summary>
    public sealed class BoxMean
    {
        float[] _rows = Array.Empty<float>();
        float[] _sums = Array.Empty<float>();

        /// <summary>Writes the means of <paramref name="from"/> (<paramref name="width"/> × <paramref name="height"/>) into <paramref name="into"/>; the two may be the same array.</summary>
        public void Mean(ReadOnlySpan<float> from, Span<float> into, int width, int height, int radius)
        {
            var count = width * height;
            if (from.Length < count || into.Length < count) throw new ArgumentException("The planes are smaller than their size says.");
            if (_rows.Length < count) _rows = new float[count];
            if (_sums.Length < width) _sums = new float[width];
            var r = Math.Max(0, radius);
            // Across: each row's sums over the window, as means (the window's width is the same away from the edges).
            var inner = 1f / (2 * r + 1);
            for (var y = 0; y < height; y++)
            {
                var row = from.Slice(y * width, width);
                var outRow = _rows.AsSpan(y * width, width);
                var sum = 0f;
                var right = Math.Min(width - 1, r);
                for (var k = 0; k <= right; k++) sum += row[k];
                var x = 0;
                for (; x < width && (x < r || x + r >= width); x++)
                {
                    outRow[x] = sum / (Math.Min(width - 1, x + r) - Math.Max(0, x - r) + 1);
                    if (x + r + 1 < width) sum += row[x + r + 1];
                    if (x - r >= 0) sum -= row[x - r];
                }
                for (; x + r + 1 < width; x++)
                {
                    outRow[x] = sum * inner;
                    sum += row[x + r + 1] - row[x - r];
                }
                for (; x < width; x++)
                {
                    outRow[x] = sum / (width - 1 - Math.Max(0, x - r) + 1);
                    if (x - r >= 0) sum -= row[x - r];
                }
            }
            // Down: the sums of the window's rows, a whole row at a time.
            var sums = _sums.AsSpan(0, width);
            sums.Clear();
            var last = Math.Min(height - 1, r);
            for (var y = 0; y <= last; y++) Add(sums, _rows.AsSpan(y * width, width), 1f);
            for (var y = 0; y < height; y++)
            {
                var y0 = Math.Max(0, y - r);
                var y1 = Math.Min(height - 1, y + r);
                var scale = 1f / (y1 - y0 + 1);
                var outRow = into.Slice(y * width, width);
                for (var x = 0; x < width; x++) outRow[x] = sums[x] * scale;
                if (y + r + 1 < height) Add(sums, _rows.AsSpan((y + r + 1) * width, width), 1f);
                if (y - r >= 0) Add(sums, _rows.AsSpan((y - r) * width, width), -1f);
            }
        }

        static void Add(Span<float> sums, ReadOnlySpan<float> row, float sign)
        {
            var n = System.Numerics.Vector<float>.Count;
            var x = 0;
            if (sign > 0)
                for (; x + n <= sums.Length; x += n)
                    (new System.Numerics.Vector<float>(sums.Slice(x)) + new System.Numerics.Vector<float>(row.Slice(x))).CopyTo(sums.Slice(x));
            else
                for (; x + n <= sums.Length; x += n)
                    (new System.Numerics.Vector<float>(sums.Slice(x)) - new System.Numerics.Vector<float>(row.Slice(x))).CopyTo(sums.Slice(x));
            for (; x < sums.Length; x++) sums[x] += sign * row[x];
        }
    }
}
