using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Desktop.Text;

namespace Desktop.Tests
{
    public sealed class FontCollectionTests
    {
        // A collection of two faces that share their "head" table and have their own "cmap".
        static readonly byte[] HEAD = Encoding.ASCII.GetBytes("shared-head");      // 11 bytes: needs padding
        static readonly byte[] CMAP0 = Encoding.ASCII.GetBytes("cmap-zero");
        static readonly byte[] CMAP1 = Encoding.ASCII.GetBytes("cmap-one!!!!");    // 12 bytes

        static byte[] Collection()
        {
            var o = new List<byte>();
            void U32(uint v) { o.Add((byte)(v >> 24)); o.Add((byte)(v >> 16)); o.Add((byte)(v >> 8)); o.Add((byte)v); }
            void U16(int v) { o.Add((byte)(v >> 8)); o.Add((byte)v); }
            // ttcf header (12 + 2 offsets) = 20; two face directories of 12 + 2 * 16 = 44 each.
            const int face0 = 20, face1 = 64, head = 108, cmap0 = 120, cmap1 = 132;
            U32(0x74746366); U32(0x00010000); U32(2); U32(face0); U32(face1);
            void Face(int cmapOffset, int cmapLength, uint cmapSum)
            {
                U32(0x4F54544F); U16(2); U16(32); U16(1); U16(0);
                o.AddRange(Encoding.ASCII.GetBytes("cmap")); U32(cmapSum); U32((uint)cmapOffset); U32((uint)cmapLength);
                o.AddRange(Encoding.ASCII.GetBytes("head")); U32(0xABCD); U32(head); U32((uint)HEAD.Length);
            }
            Face(cmap0, CMAP0.Length, 0x1111);
            Face(cmap1, CMAP1.Length, 0x2222);
            o.AddRange(HEAD); o.Add(0);
            o.AddRange(CMAP0); o.AddRange(new byte[3]);
            o.AddRange(CMAP1);
            return o.ToArray();
        }

        static Dictionary<string, (uint Sum, byte[] Data)> Tables(byte[] font)
        {
            var n = FontCollection.ReadU16(font, 4);
            var tables = new Dictionary<string, (uint, byte[])>();
            for (var t = 0; t < n; t++)
            {
                var rec = 12 + t * 16;
                var tag = Encoding.ASCII.GetString(font, rec, 4);
                var offset = (int)FontCollection.ReadU32(font, rec + 8);
                var length = (int)FontCollection.ReadU32(font, rec + 12);
                Assert.True(offset % 4 == 0, tag + " is not 4-byte aligned");
                tables[tag] = (FontCollection.ReadU32(font, rec + 4), font.AsSpan(offset, length).ToArray());
            }
            return tables;
        }

        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void A_face_becomes_a_font_of_its_own_with_the_shared_tables_copied(int face)
        {
            var font = FontCollection.ExtractFace(Collection(), face);
            Assert.False(FontCollection.IsCollection(font));
            Assert.Equal(0x4F54544Fu, FontCollection.ReadU32(font, 0));
            var tables = Tables(font);
            Assert.Equal(new[] { "cmap", "head" }, tables.Keys.OrderBy(k => k));
            Assert.Equal(HEAD, tables["head"].Data);
            Assert.Equal(face == 0 ? CMAP0 : CMAP1, tables["cmap"].Data);
            Assert.Equal(face == 0 ? 0x1111u : 0x2222u, tables["cmap"].Sum);
        }

        [Fact]
        public void A_plain_font_comes_back_unchanged()
        {
            var plain = FontCollection.ExtractFace(Collection(), 0);
            Assert.Same(plain, FontCollection.ExtractFace(plain));
            Assert.Equal(1, FontCollection.FaceCount(plain));
        }

        [Fact]
        public void Faces_out_of_range_and_cut_files_are_refused()
        {
            var ttc = Collection();
            Assert.Equal(2, FontCollection.FaceCount(ttc));
            Assert.Throws<ArgumentOutOfRangeException>(() => FontCollection.ExtractFace(ttc, 2));
            Assert.Throws<InvalidDataException>(() => FontCollection.ExtractFace(ttc.AsSpan(0, ttc.Length - 4).ToArray(), 1));
            Assert.Throws<InvalidDataException>(() => FontCollection.ExtractFace(ttc.AsSpan(0, 40).ToArray(), 1));
        }

        internal static string SystemCollection() =>
            FontLocator.FindPreferred(FontLocator.DefaultRoots()).FirstOrDefault(p => p.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));

        [CjkFontFact]
        public void The_system_cjk_collection_yields_an_opentype_face()
        {
            var data = File.ReadAllBytes(SystemCollection());
            var face = FontCollection.ExtractFace(data);
            Assert.Equal(0x4F54544Fu, FontCollection.ReadU32(face, 0)); // "OTTO": CFF outlines
            var tables = Tables(face);
            Assert.Contains("cmap", tables.Keys);
            Assert.Contains("CFF ", tables.Keys);
            Assert.True(face.Length < data.Length);
        }
    }
}

namespace Desktop.Tests
{
    /// <summary>Skips a test when the system has no CJK font collection.</summary>
    public sealed class CjkFontFactAttribute : FactAttribute
    {
        public CjkFontFactAttribute()
        {
            if (FontCollectionTests.SystemCollection() == null)
                Skip = "no NotoSansCJK-Regular.ttc in the font folders (apt-get install fonts-noto-cjk)";
        }
    }
}
