/*
 * Builds small RGBA textures in code by asking a colour function for one colour at each pixel
 * centre. Paint owns the loop, the byte packing and the upload; Leopard, Tipped and Stripes only
 * hand it a function of u and v. Nothing is cached, so each call creates another texture.
 */
using System;
using System.Numerics;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>Small textures painted for decorations (u around a tube, v along it).</summary>
    public static class DecorTextures
    {
        public static Texture2D Paint(string name, int width, int height, Func<float, float, Color> color)
        {
            var texture = new Texture2D(width, height, name);
            var px = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    // Row 0 is the top of the picture, which is v = 1.
                    var c = color((x + 0.5f) / width, 1f - (y + 0.5f) / height);
                    // Four bytes per pixel in R, G, B, A order, rows packed without padding.
                    var i = (y * width + x) * 4;
                    px[i] = c.R8;
                    px[i + 1] = c.G8;
                    px[i + 2] = c.B8;
                    px[i + 3] = c.A8;
                }
            texture.SetPixels(width, height, px);
            return texture;
        }

        /// <summary>Golden fur with dark rosettes.</summary>
        public static Texture2D Leopard() => Paint("leopard", 128, 128, (u, v) =>
        {
            var p = new Vector2(u * 10f, v * 6f);
            var cell = new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
            var best = 9f;
            for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    var c = cell + new Vector2(dx, dy);
                    // u spans ten cells, so column -1 hashes as 9 and column 10 as 0; the rosettes
                    // then continue across the tube's seam.
                    var wx = ((int)c.X % 10 + 10) % 10;
                    // A hash of 0 puts the centre 0.15 into its cell and a hash of 1 puts it at
                    // 0.85.
                    var centre = c + new Vector2(Noise.Hash(wx, (int)c.Y, 5), Noise.Hash(wx, (int)c.Y, 6)) * 0.7f + new Vector2(0.15f);
                    best = MathF.Min(best, Vector2.Distance(p, centre));
                }
            var fur = Color.Lerp(Color.FromHex("#e0a24e"), Color.FromHex("#c27a2c"), Noise.Value(p * 2f, 7));
            // Tested from the inside out: the rosette's middle, then its dark rim from 0.22 to
            // 0.34, then plain fur.
            if (best < 0.22f) return Color.FromHex("#c47a30");
            if (best < 0.34f) return Color.FromHex("#2a1a10");
            return fur;
        });

        /// <summary>A colour along the tube that turns to <paramref name="tip"/> towards its end.</summary>
        public static Texture2D Tipped(string name, string body, string tip, float from, float to) => Paint(name, 4, 64, (u, v) =>
            Color.Lerp(Color.FromHex(body), Color.FromHex(tip), Noise.SmoothStep(from, to, v)));

        /// <summary>Stripes around a cone, for the party hat.</summary>
        public static Texture2D Stripes(string name, string a, string b, int count) => Paint(name, 128, 32, (u, v) =>
        {
            // A whole count makes the stripes meet at the seam; v * 2 slants them by two periods
            // over the height.
            var s = u * count + v * 2f;
            var f = s - MathF.Floor(s);
            return Color.FromHex(f < 0.5f ? a : b);
        });
    }
}
