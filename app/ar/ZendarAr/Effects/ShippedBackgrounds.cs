using System;
using System.Collections.Generic;
using Platform.Render;

namespace ZendarAr.Effects
{
    /// <summary>
    /// The background pictures that come with the app, painted here (nothing to license): a studio backdrop, a
    /// sunset and a wall of leaves out of focus. Square, so that they cover a portrait window and a landscape one.
    /// Each is painted at its first use and kept.
    /// </summary>
    public static class ShippedBackgrounds
    {
        public const string STUDIO = "studio", SUNSET = "sunset", LEAVES = "leaves";
        public static readonly string[] NAMES = { STUDIO, SUNSET, LEAVES };
        public const int SIZE = 1024;

        static readonly Dictionary<string, Texture2D> Painted = new Dictionary<string, Texture2D>();
        static readonly object Lock = new object();

        /// <summary>True when <paramref name="setting"/> names a shipped picture rather than a file.</summary>
        public static bool IsShipped(string setting) => Array.IndexOf(NAMES, (setting ?? "").Trim().ToLowerInvariant()) >= 0;

        /// <summary>The shipped picture of that name (any case); null when there is none.</summary>
        public static Texture2D Get(string name)
        {
            var key = (name ?? "").Trim().ToLowerInvariant();
            if (!IsShipped(key)) return null;
            lock (Lock)
            {
                if (!Painted.TryGetValue(key, out var texture))
                {
                    texture = Paint(key);
                    Painted[key] = texture;
                }
                return texture;
            }
        }

        static Texture2D Paint(string name)
        {
            var rgba = new byte[SIZE * SIZE * 4];
            Func<float, float, (float, float, float)> at = name switch
            {
                SUNSET => Sunset,
                LEAVES => Leaves(),
                _ => Studio,
            };
            for (var y = 0; y < SIZE; y++)
                for (var x = 0; x < SIZE; x++)
                {
                    var (r, g, b) = at((x + 0.5f) / SIZE, (y + 0.5f) / SIZE);
                    // A little noise against banding on smooth gradients.
                    var n = (Hash(x, y) - 0.5f) * (1.5f / 255f);
                    var i = 4 * (y * SIZE + x);
                    rgba[i] = Byte(r + n);
                    rgba[i + 1] = Byte(g + n);
                    rgba[i + 2] = Byte(b + n);
                    rgba[i + 3] = 255;
                }
            var texture = new Texture2D(SIZE, SIZE, "background " + name);
            texture.SetPixels(SIZE, SIZE, rgba);
            return texture;
        }

        // Grey-blue paper lit from above the head.
        static (float, float, float) Studio(float u, float v)
        {
            var d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.38f) * (v - 0.38f) * 0.8f);
            var light = Math.Clamp(1f - d * 1.25f, 0f, 1f);
            light = light * light * (3f - 2f * light);
            return (0.16f + 0.42f * light, 0.19f + 0.45f * light, 0.24f + 0.50f * light);
        }

        // Sky from violet to orange, a low sun and the sea's darker band.
        static (float, float, float) Sunset(float u, float v)
        {
            if (v > 0.68f)
            {
                var s = (v - 0.68f) / 0.32f;
                var glint = MathF.Exp(-MathF.Pow((u - 0.62f) * 9f, 2f)) * (1f - s) * 0.5f;
                return (0.20f + 0.10f * (1 - s) + glint, 0.12f + 0.06f * (1 - s) + glint * 0.7f, 0.25f - 0.05f * s + glint * 0.3f);
            }
            var t = v / 0.68f;
            float r = Lerp(0.30f, 1.00f, t), g = Lerp(0.18f, 0.55f, t * t), b = Lerp(0.45f, 0.30f, t);
            var sun = MathF.Sqrt((u - 0.62f) * (u - 0.62f) + (v - 0.6f) * (v - 0.6f));
            var disc = Math.Clamp((0.075f - sun) / 0.01f, 0f, 1f);
            var glow = MathF.Exp(-sun * 7f) * 0.35f;
            return (Math.Min(1f, r + glow + disc), Math.Min(1f, g + glow * 0.8f + disc * 0.85f), Math.Min(1f, b + glow * 0.3f + disc * 0.6f));
        }

        // Green wall with round blurred lights, as leaves out of focus in sun.
        static Func<float, float, (float, float, float)> Leaves()
        {
            var random = new Random(25);
            const int N = 70;
            var spots = new (float X, float Y, float R, float L)[N];
            for (var i = 0; i < N; i++) spots[i] = ((float)random.NextDouble(), (float)random.NextDouble(), 0.02f + 0.06f * (float)random.NextDouble(), 0.15f + 0.35f * (float)random.NextDouble());
            return (u, v) =>
            {
                float r = 0.07f + 0.05f * v, g = 0.20f + 0.10f * (1 - v), b = 0.08f;
                foreach (var s in spots)
                {
                    var d = MathF.Sqrt((u - s.X) * (u - s.X) + (v - s.Y) * (v - s.Y));
                    var a = Math.Clamp((s.R - d) / (s.R * 0.35f), 0f, 1f) * s.L;
                    r += a * 0.55f;
                    g += a * 0.75f;
                    b += a * 0.25f;
                }
                return (Math.Min(1f, r), Math.Min(1f, g), Math.Min(1f, b));
            };
        }

        static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

        static float Hash(int x, int y)
        {
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return (h ^ (h >> 16)) / (float)uint.MaxValue;
        }

        static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
