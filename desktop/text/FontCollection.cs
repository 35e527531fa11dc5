using System;
using System.IO;

namespace Desktop.Text
{
    /// <summary>
    /// Turns one face of a TrueType/OpenType collection (.ttc) into a stand-alone font file in
    /// memory. The font loader of the window reads single fonts only, and the CJK fonts of the
    /// system ship as collections; the faces of a collection share tables, so the face's table
    /// directory is rewritten with its tables copied behind it.
    /// </summary>
    internal static class FontCollection
    {
        const uint TTCF = 0x74746366; // "ttcf"
        const int TABLE_RECORD = 16;
        const int OFFSET_TABLE = 12;

        public static bool IsCollection(byte[] data) => data != null && data.Length >= 12 && ReadU32(data, 0) == TTCF;

        /// <summary>Number of faces in a collection, 1 for a plain font file.</summary>
        public static int FaceCount(byte[] data) => IsCollection(data) ? (int)ReadU32(data, 8) : 1;

        /// <summary>The face <paramref name="face"/> as a font file; a plain font file comes back as it is.</summary>
        public static byte[] ExtractFace(byte[] data, int face = 0)
        {
            ArgumentNullException.ThrowIfNull(data);
            if (!IsCollection(data)) return data;
            var count = FaceCount(data);
            if (face < 0 || face >= count) throw new ArgumentOutOfRangeException(nameof(face), "The collection has " + count + " faces.");
            var faceOffset = (int)Check(data, ReadU32(data, 12 + 4 * face), OFFSET_TABLE);
            var numTables = ReadU16(data, faceOffset + 4);
            Check(data, (uint)faceOffset, OFFSET_TABLE + numTables * TABLE_RECORD);

            var headerSize = OFFSET_TABLE + numTables * TABLE_RECORD;
            var total = (long)headerSize;
            for (var t = 0; t < numTables; t++)
            {
                var rec = faceOffset + OFFSET_TABLE + t * TABLE_RECORD;
                var offset = ReadU32(data, rec + 8);
                var length = ReadU32(data, rec + 12);
                Check(data, offset, length);
                total += Pad4(length);
            }
            if (total > int.MaxValue) throw new InvalidDataException("The font face is too large.");

            var output = new byte[total];
            Buffer.BlockCopy(data, faceOffset, output, 0, OFFSET_TABLE);
            var at = (uint)headerSize;
            for (var t = 0; t < numTables; t++)
            {
                var rec = faceOffset + OFFSET_TABLE + t * TABLE_RECORD;
                var outRec = OFFSET_TABLE + t * TABLE_RECORD;
                Buffer.BlockCopy(data, rec, output, outRec, TABLE_RECORD);
                var offset = ReadU32(data, rec + 8);
                var length = ReadU32(data, rec + 12);
                WriteU32(output, outRec + 8, at);
                Buffer.BlockCopy(data, (int)offset, output, (int)at, (int)length);
                at += Pad4(length);
            }
            return output;
        }

        static uint Pad4(uint n) => (n + 3u) & ~3u;

        static uint Check(byte[] data, uint offset, long length)
        {
            if (offset + (long)length > data.Length) throw new InvalidDataException("The font file is cut short.");
            return offset;
        }

        internal static uint ReadU32(byte[] d, int i)
        {
            if (i < 0 || i + 4 > d.Length) throw new InvalidDataException("The font file is cut short.");
            return (uint)(d[i] << 24 | d[i + 1] << 16 | d[i + 2] << 8 | d[i + 3]);
        }

        internal static int ReadU16(byte[] d, int i)
        {
            if (i < 0 || i + 2 > d.Length) throw new InvalidDataException("The font file is cut short.");
            return d[i] << 8 | d[i + 1];
        }

        static void WriteU32(byte[] d, int i, uint v)
        {
            d[i] = (byte)(v >> 24);
            d[i + 1] = (byte)(v >> 16);
            d[i + 2] = (byte)(v >> 8);
            d[i + 3] = (byte)v;
        }
    }
}
