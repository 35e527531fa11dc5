namespace Platform.Media
{
    /// <summary>The CRC-32 (polynomial 0xEDB88320) that guards every PNG chunk.</summary>
    internal static class Crc32
    {
        static readonly uint[] Table = MakeTable();

        static uint[] MakeTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }

        public static uint Update(uint crc, byte[] data, int offset, int count)
        {
            var c = crc;
            for (var i = offset; i < offset + count; i++) c = Table[(c ^ data[i]) & 0xFF] ^ (c >> 8);
            return c;
        }

        /// <summary>The CRC of <paramref name="count"/> bytes at <paramref name="offset"/>.</summary>
        public static uint Of(byte[] data, int offset, int count) => Update(0xFFFFFFFFu, data, offset, count) ^ 0xFFFFFFFFu;
    }
}
