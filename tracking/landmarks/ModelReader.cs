using System;
using System.Buffers.Binary;
using System.Globalization;
using System.IO;

namespace Tracking.Landmarks
{
    /// <summary>
    /// Decodes the primitives of the model file's binary serialisation: variable-length integers,
    /// mantissa/exponent floats, float matrices and sequence counts. Throws <see cref="InvalidDataException"/>
    /// naming the byte offset on truncated or garbled input.
    /// </summary>
    internal ref struct ModelReader
    {
        // Exponent values that stand for the non-finite floats.
        const int EXPONENT_POSITIVE_INFINITY = 32000;
        const int EXPONENT_NEGATIVE_INFINITY = 32001;
        const int EXPONENT_NAN = 32002;

        const byte CONTROL_COUNT_MASK = 0x0F;
        const byte CONTROL_RESERVED_MASK = 0x70;
        const byte CONTROL_NEGATIVE = 0x80;

        readonly ReadOnlySpan<byte> _bytes;
        int _position;

        public ModelReader(ReadOnlySpan<byte> bytes)
        {
            _bytes = bytes;
            _position = 0;
        }

        public int Position => _position;
        public int Length => _bytes.Length;
        public int Remaining => _bytes.Length - _position;

        /// <summary>One control byte (low 4 bits: count of little-endian magnitude bytes, 0x80: negative), then the magnitude.</summary>
        public long ReadInt64() => ReadInteger(8, "an integer");

        public int ReadInt32()
        {
            var start = _position;
            var value = ReadInteger(8, "an integer");
            if (value < int.MinValue || value > int.MaxValue) throw Garbled("integer " + value + " does not fit 32 bits", start);
            return (int)value;
        }

        /// <summary>A non-negative index or size that fits an int.</summary>
        public int ReadIndex()
        {
            var start = _position;
            var value = ReadInteger(8, "an integer");
            if (value < 0 || value > int.MaxValue) throw Garbled("index " + value + " out of range", start);
            return (int)value;
        }

        /// <summary>The element count of a sequence; every element takes at least one byte, which bounds the count.</summary>
        public int ReadCount()
        {
            var start = _position;
            var value = ReadInteger(8, "a sequence length");
            if (value < 0 || value > Remaining) throw Garbled("sequence length " + value + " is impossible with " + Remaining + " bytes left", start);
            return (int)value;
        }

        /// <summary>Mantissa (64-bit integer) then exponent (16-bit integer): mantissa · 2^exponent.</summary>
        public float ReadFloat()
        {
            var start = _position;
            if (_position < _bytes.Length && (_bytes[_position] & CONTROL_RESERVED_MASK) != 0)
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                    "a float in the old text form (first byte 0x{0:X2}) at byte {1}; only the binary float form is supported",
                    _bytes[_position], start));
            var mantissa = ReadInteger(8, "a float mantissa");
            var exponent = ReadInteger(2, "a float exponent");
            if (exponent < short.MinValue || exponent > short.MaxValue) throw Garbled("float exponent " + exponent + " does not fit 16 bits", start);
            switch (exponent)
            {
                case EXPONENT_POSITIVE_INFINITY: return float.PositiveInfinity;
                case EXPONENT_NEGATIVE_INFINITY: return float.NegativeInfinity;
                case EXPONENT_NAN: return float.NaN;
            }
            return (float)Math.ScaleB(mantissa, (int)exponent);
        }

        /// <summary>
        /// A float matrix's size: rows then columns; the current form stores both negated.
        /// Returns the element count that follows, row-major.
        /// </summary>
        public int ReadMatrixSize(out int rows, out int columns)
        {
            var start = _position;
            var r = ReadInteger(8, "a matrix row count");
            var c = ReadInteger(8, "a matrix column count");
            if (r < 0 && c < 0)
            {
                r = -r;
                c = -c;
            }
            if (r < 0 || c < 0) throw Garbled("matrix size " + r + "×" + c + " mixes signs", start);
            if (r > int.MaxValue || c > int.MaxValue || r * c > Remaining)
                throw Garbled("matrix size " + r + "×" + c + " is impossible with " + Remaining + " bytes left", start);
            rows = (int)r;
            columns = (int)c;
            return (int)(r * c);
        }

        /// <summary>A float column vector of exactly <paramref name="into"/>'s length, decoded straight into it.</summary>
        public void ReadColumn(Span<float> into, string what)
        {
            var start = _position;
            var count = ReadMatrixSize(out var rows, out var columns);
            if (columns != 1 || rows != into.Length)
                throw Garbled(what + " is a " + rows + "×" + columns + " matrix, expected " + into.Length + "×1", start);
            for (var i = 0; i < count; i++) into[i] = ReadFloat();
        }

        long ReadInteger(int maxBytes, string what)
        {
            var start = _position;
            if (start >= _bytes.Length) throw Truncated(what, start);
            var control = _bytes[start];
            var count = control & CONTROL_COUNT_MASK;
            if ((control & CONTROL_RESERVED_MASK) != 0 || count > maxBytes)
                throw Garbled(string.Format(CultureInfo.InvariantCulture, "bad control byte 0x{0:X2} for {1}", control, what), start);
            if (count >= _bytes.Length - start) throw Truncated(what, start);

            ulong magnitude;
            if (start + 9 <= _bytes.Length)
            {
                // Fast path: one unaligned 8-byte load, masked to the bytes that belong to this value.
                var raw = BinaryPrimitives.ReadUInt64LittleEndian(_bytes.Slice(start + 1, 8));
                magnitude = count == 0 ? 0 : raw & (ulong.MaxValue >> (64 - 8 * count));
            }
            else
            {
                magnitude = 0;
                for (var i = 0; i < count; i++) magnitude |= (ulong)_bytes[start + 1 + i] << (8 * i);
            }
            _position = start + 1 + count;

            if ((control & CONTROL_NEGATIVE) != 0)
            {
                if (magnitude > 1UL << 63) throw Garbled("integer magnitude overflows 64 bits", start);
                return (long)(0UL - magnitude);
            }
            if (magnitude > long.MaxValue) throw Garbled("integer magnitude overflows 64 bits", start);
            return (long)magnitude;
        }

        InvalidDataException Truncated(string what, int at) =>
            new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                "unexpected end of data at byte {0} of {1} while reading {2}", at, _bytes.Length, what));

        static InvalidDataException Garbled(string message, int at) =>
            new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "{0} at byte {1}", message, at));
    }
}
