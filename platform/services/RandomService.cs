using System;

namespace Platform.Services
{
    /// <summary>
    /// Uniform random numbers and random identifiers. <see cref="Shared"/> is what the app uses;
    /// tests replace it with a seeded instance. Thread-safe.
    /// </summary>
    public sealed class RandomService
    {
        // Steps of the inclusive unit interval: 0, 1/2^24, ..., 1 (a float holds 24 bits exactly).
        const int UNIT_STEPS = 1 << 24;

        static RandomService _shared = new RandomService();

        readonly Random _random;
        readonly object _lock = new object();

        public RandomService()
        {
            _random = new Random();
        }

        public RandomService(int seed)
        {
            _random = new Random(seed);
        }

        public static RandomService Shared
        {
            get => _shared;
            set => _shared = value ?? throw new ArgumentNullException(nameof(value));
        }

        /// <summary>A float uniformly from [0, 1), 1 excluded.</summary>
        public float Float()
        {
            lock (_lock) return _random.Next(UNIT_STEPS) / (float)UNIT_STEPS;
        }

        /// <summary>A float uniformly from [0, 1], both ends included.</summary>
        public float FloatInclusive()
        {
            lock (_lock) return _random.Next(UNIT_STEPS + 1) / (float)UNIT_STEPS;
        }

        /// <summary>A float uniformly from [min, max).</summary>
        public float Range(float min, float max) => min + (max - min) * Float();

        /// <summary>An int uniformly from [min, max).</summary>
        public int Range(int min, int max)
        {
            lock (_lock) return _random.Next(min, max);
        }

        /// <summary>A random 128-bit identifier (a version 4 GUID).</summary>
        public Guid NewId()
        {
            var bytes = new byte[16];
            lock (_lock) _random.NextBytes(bytes);
            // Version 4 and the RFC 4122 variant, in the byte order Guid(byte[]) reads.
            bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
            bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
            return new Guid(bytes);
        }
    }
}
