using System;
using System.IO;
using Tracking.Landmarks;

namespace Tracking.Tests.Landmarks
{
    public class ModelReaderTests
    {
        [Theory]
        [InlineData("00", 0L)]
        [InlineData("01 01", 1L)]
        [InlineData("81 88", -136L)]
        [InlineData("02 34 12", 0x1234L)]
        [InlineData("82 00 01", -256L)]
        [InlineData("03 4D 38 F1", 0xF1384DL)]
        [InlineData("08 FF FF FF FF FF FF FF 7F", long.MaxValue)]
        [InlineData("88 00 00 00 00 00 00 00 80", long.MinValue)]
        public void Integers_decode_sign_and_little_endian_magnitude(string hex, long expected)
        {
            var reader = new ModelReader(ModelBytes.Hex(hex));
            Assert.Equal(expected, reader.ReadInt64());
            Assert.Equal(0, reader.Remaining);
        }

        [Fact]
        public void Consecutive_integers_advance_past_their_own_bytes_only()
        {
            var reader = new ModelReader(ModelBytes.Hex("02 01 01 00 81 05 01 07"));
            Assert.Equal(0x101L, reader.ReadInt64());
            Assert.Equal(0L, reader.ReadInt64());
            Assert.Equal(-5L, reader.ReadInt64());
            Assert.Equal(7L, reader.ReadInt64());
        }

        [Theory]
        [InlineData("01 03 00", 3.0)]                     // 3 · 2^0
        [InlineData("81 03 81 01", -1.5)]                 // -3 · 2^-1
        [InlineData("01 05 01 02", 20.0)]                 // 5 · 2^2
        [InlineData("00 00", 0.0)]
        [InlineData("03 4D 38 F1 81 1D", 0.029445791617035866)] // the first value of the real model's initial shape
        [InlineData("01 01 82 95 00", 1.401298464324817E-45)]  // 2^-149, the smallest float
        public void Floats_are_mantissa_times_two_to_the_exponent(string hex, double expected)
        {
            var reader = new ModelReader(ModelBytes.Hex(hex));
            Assert.Equal((float)expected, reader.ReadFloat());
            Assert.Equal(0, reader.Remaining);
        }

        [Theory]
        [InlineData("00 02 00 7D", float.PositiveInfinity)]
        [InlineData("01 07 02 00 7D", float.PositiveInfinity)]
        [InlineData("00 02 01 7D", float.NegativeInfinity)]
        [InlineData("00 02 02 7D", float.NaN)]
        public void Reserved_exponents_stand_for_infinities_and_nan(string hex, float expected)
        {
            var reader = new ModelReader(ModelBytes.Hex(hex));
            Assert.Equal(expected, reader.ReadFloat());
        }

        [Fact]
        public void Old_text_float_form_is_rejected_by_name()
        {
            // "0.5" as text followed by a separator: the first byte has bits of 0x70 set.
            var bytes = ModelBytes.Hex("30 2E 35 20");
            var e = Assert.Throws<InvalidDataException>(() => new ModelReader(bytes).ReadFloat());
            Assert.Contains("text form", e.Message);
            Assert.Contains("at byte 0", e.Message);
        }

        [Theory]
        [InlineData("", "end of data at byte 0")]
        [InlineData("02 01", "end of data at byte 0")]                    // two magnitude bytes promised, one there
        [InlineData("01 05", "end of data at byte 2")]                    // mantissa without exponent
        [InlineData("01 05 02 01", "end of data at byte 2")]              // exponent cut short
        [InlineData("01 05 03 00 00 01", "control byte 0x03")]            // exponent wider than 16 bits
        [InlineData("01 05 11 01", "control byte 0x11")]                  // reserved bits in an integer's control byte
        [InlineData("01 05 82 01 80", "does not fit 16 bits")]            // -32769
        public void Broken_floats_name_the_fault_and_the_byte(string hex, string expected)
        {
            var bytes = ModelBytes.Hex(hex);
            var e = Assert.Throws<InvalidDataException>(() => new ModelReader(bytes).ReadFloat());
            Assert.Contains(expected, e.Message);
        }

        [Theory]
        [InlineData("08 00 00 00 00 00 00 00 80", "overflows")]         // 2^63 as a positive value
        [InlineData("89 00 00 00 00 00 00 00 00 01", "control byte 0x89")] // nine magnitude bytes
        public void Integers_beyond_64_bits_are_rejected(string hex, string expected)
        {
            var bytes = ModelBytes.Hex(hex);
            var e = Assert.Throws<InvalidDataException>(() => new ModelReader(bytes).ReadInt64());
            Assert.Contains(expected, e.Message);
        }

        [Theory]
        [InlineData("81 02 81 01", 2, 1)] // current form: both negated
        [InlineData("01 02 01 01", 2, 1)] // older form: plain sizes
        [InlineData("00 00", 0, 0)]
        public void Matrix_sizes_accept_both_sign_conventions(string hex, int rows, int columns)
        {
            var bytes = ModelBytes.Hex(hex + " 00 00 00 00 00 00 00 00"); // room for the elements the size promises
            var reader = new ModelReader(bytes);
            Assert.Equal(rows * columns, reader.ReadMatrixSize(out var r, out var c));
            Assert.Equal((rows, columns), (r, c));
        }

        [Theory]
        [InlineData("81 02 01 01 00 00 00 00", "mixes signs")]
        [InlineData("81 09 81 01 00 00", "impossible")] // nine elements promised, four bytes left
        public void Impossible_matrix_sizes_are_rejected(string hex, string expected)
        {
            var bytes = ModelBytes.Hex(hex);
            var e = Assert.Throws<InvalidDataException>(() => new ModelReader(bytes).ReadMatrixSize(out _, out _));
            Assert.Contains(expected, e.Message);
        }

        [Fact]
        public void Column_reads_into_the_callers_buffer_and_checks_its_length()
        {
            var bytes = new ModelBytes().Column(new[] { 0.25f, -3f, 1e-20f }).ToArray();
            var into = new float[3];
            var reader = new ModelReader(bytes);
            reader.ReadColumn(into, "a leaf");
            Assert.Equal(new[] { 0.25f, -3f, 1e-20f }, into);

            var e = Assert.Throws<InvalidDataException>(() => new ModelReader(bytes).ReadColumn(new float[4], "a leaf"));
            Assert.Contains("a leaf is a 3×1 matrix, expected 4×1", e.Message);
        }

        [Fact]
        public void Sequence_count_larger_than_the_bytes_left_is_rejected()
        {
            var bytes = ModelBytes.Hex("01 05 00 00");
            var e = Assert.Throws<InvalidDataException>(() => new ModelReader(bytes).ReadCount());
            Assert.Contains("sequence length 5", e.Message);
        }

        [Fact]
        public void Encoder_used_by_the_fixtures_round_trips_through_the_reader()
        {
            var values = new[] { 0f, 1f, -1f, 0.1f, -123.456f, float.Epsilon, float.MaxValue, float.MinValue, 3.4e-39f };
            var writer = new ModelBytes();
            foreach (var v in values) writer.Float(v);
            writer.Int(long.MinValue).Int(-1).Int(255).Int(256);
            var reader = new ModelReader(writer.ToArray());
            foreach (var v in values) Assert.Equal(v, reader.ReadFloat());
            Assert.Equal(long.MinValue, reader.ReadInt64());
            Assert.Equal(-1L, reader.ReadInt64());
            Assert.Equal(255L, reader.ReadInt64());
            Assert.Equal(256L, reader.ReadInt64());
        }
    }
}
