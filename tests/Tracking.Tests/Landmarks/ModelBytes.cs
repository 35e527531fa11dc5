using System;
using System.Collections.Generic;
using System.Globalization;

namespace Tracking.Tests.Landmarks
{
    /// <summary>Writes the model file's serialisation, for hand-made fixtures.</summary>
    public sealed class ModelBytes
    {
        readonly List<byte> _bytes = new List<byte>();

        public int Length => _bytes.Count;

        public ModelBytes Int(long value)
        {
            var magnitude = value < 0 ? 0UL - (ulong)value : (ulong)value;
            var count = 0;
            for (var m = magnitude; m != 0; m >>= 8) count++;
            _bytes.Add((byte)(count | (value < 0 ? 0x80 : 0)));
            for (var i = 0; i < count; i++) _bytes.Add((byte)(magnitude >> (8 * i)));
            return this;
        }

        public ModelBytes Float(float value)
        {
            if (float.IsPositiveInfinity(value)) return Int(0).Int(32000);
            if (float.IsNegativeInfinity(value)) return Int(0).Int(32001);
            if (float.IsNaN(value)) return Int(0).Int(32002);
            if (value == 0) return Int(0).Int(0);
            var e = Math.ILogB(value);
            return Int((long)Math.ScaleB(value, 23 - e)).Int(e - 23);
        }

        public ModelBytes Column(IReadOnlyList<float> values)
        {
            Int(-values.Count).Int(-1);
            foreach (var v in values) Float(v);
            return this;
        }

        public ModelBytes Raw(params byte[] bytes)
        {
            _bytes.AddRange(bytes);
            return this;
        }

        public byte[] ToArray() => _bytes.ToArray();

        /// <summary>"01 81 88" → { 0x01, 0x81, 0x88 }.</summary>
        public static byte[] Hex(string hex)
        {
            var parts = hex.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var bytes = new byte[parts.Length];
            for (var i = 0; i < parts.Length; i++) bytes[i] = byte.Parse(parts[i], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return bytes;
        }
    }
}
