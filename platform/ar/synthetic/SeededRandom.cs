namespace Platform.AR.Synthetic
{
    /// <summary>Stateless hashing of integers to numbers in [0, 1): the same keys always give the same value.</summary>
    internal static class SeededRandom
    {
        public static ulong Mix(ulong x)
        {
            x += 0x9E3779B97F4A7C15UL;
            x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
            x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
            return x ^ (x >> 31);
        }

        public static float Value(int seed, int a, int b = 0, int c = 0)
        {
            var h = Mix((ulong)(uint)seed);
            h = Mix(h ^ (ulong)(uint)a);
            h = Mix(h ^ ((ulong)(uint)b << 1));
            h = Mix(h ^ ((ulong)(uint)c << 2));
            return (h >> 40) / (float)(1UL << 24);
        }

        public static float Range(float min, float max, int seed, int a, int b = 0, int c = 0) =>
            min + (max - min) * Value(seed, a, b, c);
    }
}
