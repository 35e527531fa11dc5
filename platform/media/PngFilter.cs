using System;

namespace Platform.Media
{
    /// <summary>The five per-row filters of PNG: applying them (writer) and undoing them (reader).</summary>
    internal static class PngFilter
    {
        public const byte NONE = 0;
        public const byte SUB = 1;
        public const byte UP = 2;
        public const byte AVERAGE = 3;
        public const byte PAETH = 4;

        public static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            var pa = Math.Abs(p - a);
            var pb = Math.Abs(p - b);
            var pc = Math.Abs(p - c);
            if (pa <= pb && pa <= pc) return a;
            return pb <= pc ? b : c;
        }

        /// <summary>
        /// Undoes <paramref name="filter"/> on the row at <paramref name="row"/> in place;
        /// <paramref name="prior"/> is the offset of the previous (already unfiltered) row, or -1 for the first row.
        /// </summary>
        public static void Unfilter(byte filter, byte[] data, int row, int prior, int length, int bpp)
        {
            switch (filter)
            {
                case NONE:
                    return;
                case SUB:
                    for (var i = bpp; i < length; i++) data[row + i] += data[row + i - bpp];
                    return;
                case UP:
                    if (prior < 0) return;
                    for (var i = 0; i < length; i++) data[row + i] += data[prior + i];
                    return;
                case AVERAGE:
                    for (var i = 0; i < length; i++)
                    {
                        var left = i >= bpp ? data[row + i - bpp] : 0;
                        var up = prior >= 0 ? data[prior + i] : 0;
                        data[row + i] += (byte)((left + up) >> 1);
                    }
                    return;
                case PAETH:
                    for (var i = 0; i < length; i++)
                    {
                        var left = i >= bpp ? data[row + i - bpp] : 0;
                        var up = prior >= 0 ? data[prior + i] : 0;
                        var upLeft = i >= bpp && prior >= 0 ? data[prior + i - bpp] : 0;
                        data[row + i] += (byte)Paeth(left, up, upLeft);
                    }
                    return;
                default:
                    throw new PngException("unknown row filter " + filter);
            }
        }

        /// <summary>
        /// Writes the row at <paramref name="row"/> of <paramref name="raw"/> filtered with
        /// <paramref name="filter"/> into <paramref name="output"/> (filter byte excluded);
        /// returns the sum of the filtered bytes taken as signed values, the usual measure of how well it will compress.
        /// </summary>
        public static long Apply(byte filter, byte[] raw, int row, int prior, int length, int bpp, byte[] output)
        {
            long cost = 0;
            switch (filter)
            {
                case SUB:
                    for (var i = 0; i < length; i++)
                        cost += Put(output, i, raw[row + i] - (i >= bpp ? raw[row + i - bpp] : 0));
                    break;
                case UP:
                    for (var i = 0; i < length; i++)
                        cost += Put(output, i, raw[row + i] - (prior >= 0 ? raw[prior + i] : 0));
                    break;
                case AVERAGE:
                    for (var i = 0; i < length; i++)
                    {
                        var left = i >= bpp ? raw[row + i - bpp] : 0;
                        var up = prior >= 0 ? raw[prior + i] : 0;
                        cost += Put(output, i, raw[row + i] - ((left + up) >> 1));
                    }
                    break;
                case PAETH:
                    for (var i = 0; i < length; i++)
                    {
                        var left = i >= bpp ? raw[row + i - bpp] : 0;
                        var up = prior >= 0 ? raw[prior + i] : 0;
                        var upLeft = i >= bpp && prior >= 0 ? raw[prior + i - bpp] : 0;
                        cost += Put(output, i, raw[row + i] - Paeth(left, up, upLeft));
                    }
                    break;
                default:
                    for (var i = 0; i < length; i++) cost += Put(output, i, raw[row + i]);
                    break;
            }
            return cost;
        }

        static int Put(byte[] output, int i, int value)
        {
            var b = (byte)value;
            output[i] = b;
            return Math.Abs((int)(sbyte)b);
        }
    }
}
