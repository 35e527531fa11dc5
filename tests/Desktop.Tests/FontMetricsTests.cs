using System.Collections.Generic;
using System.IO;
using System.Linq;
using Desktop.Text;

namespace Desktop.Tests
{
    public sealed class FontMetricsTests
    {
        /// <summary>A font file with only 'head' and 'hhea', enough for the vertical metrics.</summary>
        static byte[] Font(int unitsPerEm, short ascender, short descender)
        {
            var head = new byte[54];
            head[18] = (byte)(unitsPerEm >> 8); head[19] = (byte)unitsPerEm;
            var hhea = new byte[36];
            hhea[4] = (byte)(ascender >> 8); hhea[5] = (byte)ascender;
            hhea[6] = (byte)(descender >> 8); hhea[7] = (byte)descender;
            var o = new List<byte>();
            void U32(uint v) { o.Add((byte)(v >> 24)); o.Add((byte)(v >> 16)); o.Add((byte)(v >> 8)); o.Add((byte)v); }
            void U16(int v) { o.Add((byte)(v >> 8)); o.Add((byte)v); }
            U32(0x00010000); U16(2); U16(32); U16(1); U16(0);
            o.AddRange("head"u8.ToArray()); U32(0); U32(44); U32((uint)head.Length);
            o.AddRange("hhea"u8.ToArray()); U32(0); U32(44 + 56); U32((uint)hhea.Length);
            o.AddRange(head); o.AddRange(new byte[2]);
            o.AddRange(hhea);
            return o.ToArray();
        }

        [Theory]
        [InlineData(1000, 1160, -288, 1.16f, -0.288f)]    // the proportions of the CJK font
        [InlineData(2048, 1901, -483, 0.9282f, -0.2358f)] // and of DejaVu Sans
        public void Ascender_and_descender_are_read_in_ems(int upm, short ascender, short descender, float expectedAscender, float expectedDescender)
        {
            var m = FontMetrics.Read(Font(upm, ascender, descender));
            Assert.Equal(expectedAscender, m.Ascender, 3);
            Assert.Equal(expectedDescender, m.Descender, 3);
            Assert.Equal(expectedAscender - expectedDescender, m.LineScale, 3);
        }

        [Fact]
        public void Unusable_files_give_plain_metrics()
        {
            Assert.Equal(FontMetrics.Plain, FontMetrics.Read(null));
            Assert.Equal(FontMetrics.Plain, FontMetrics.Read(new byte[] { 0, 1, 0, 0, 0, 5 }));
            Assert.Equal(FontMetrics.Plain, FontMetrics.Read(Font(0, 800, -200)));
            Assert.Equal(FontMetrics.Plain, FontMetrics.Read(Font(1000, -10, 10)));
            Assert.Equal(1f, FontMetrics.Plain.LineScale, 5);
        }

        [CjkFontFact]
        public void The_system_cjk_face_is_taller_than_its_em()
        {
            var face = FontCollection.ExtractFace(File.ReadAllBytes(FontCollectionTests.SystemCollection()));
            var m = FontMetrics.Read(face);
            Assert.InRange(m.Ascender, 0.8f, 1.3f);
            Assert.InRange(m.Descender, -0.4f, -0.1f);
            Assert.True(m.LineScale > 1f);
        }
    }
}
