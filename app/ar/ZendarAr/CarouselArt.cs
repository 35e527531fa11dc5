/*
 * Paints small square pictures from formulas and keeps each one in a static field. The first read
 * of a property runs Make, which calls that picture's shade function once per pixel and wraps the
 * texture in a sprite; later reads return the same sprite. The shade functions measure distances
 * from a shape's outline, Edge turns those into soft coverage, and Blend lays one colour over
 * another.
 */
using System;
using Platform.Render;

namespace ZendarAr
{
    /// <summary>The drawn pictures of the mask buttons: plate, rings, glow, lock and badge, made once.</summary>
    public static class CarouselArt
    {
        const int SIZE = 128;

        public static readonly Color PLATE = new Color(1f, 1f, 1f, 0.92f);
        public static readonly Color CURRENT_RING = Color.FromHex("#FFD54A");
        public static readonly Color RECORD_RING = Color.FromHex("#FF3B30");
        public static readonly Color GLOW = Color.FromHex("#FFE89A");
        public static readonly Color BADGE = Color.FromHex("#FF4F6D");
        public static readonly Color LOCK_PLATE = Color.FromHex("#2B2D36E6");

        static Sprite _plate, _ring, _glow, _lock, _badge;

        public static Sprite Plate => _plate ??= Make("plate", (x, y) => Disc(x, y, 1f, PLATE));
        public static Sprite Ring => _ring ??= Make("ring", (x, y) => RingAt(x, y, 0.84f, 1f, Color.White));
        public static Sprite Glow => _glow ??= Make("glow", GlowAt);
        public static Sprite Lock => _lock ??= Make("lock", LockAt);
        public static Sprite Badge => _badge ??= Make("badge", BadgeAt);

        delegate Color Shade(float x, float y);

        // x and y run from -1 to 1 across the picture, y upwards.
        static Sprite Make(string name, Shade shade)
        {
            var tex = new Texture2D(SIZE, SIZE, "carousel-" + name);
            for (var py = 0; py < SIZE; py++)
                for (var px = 0; px < SIZE; px++)
                {
                    // Samples pixel centres, so x runs from about -0.992 at px 0 to 0.992 at px
                    // 127.
                    var x = (px + 0.5f) / SIZE * 2f - 1f;
                    var y = 1f - (py + 0.5f) / SIZE * 2f;
                    tex.SetPixel(px, py, shade(x, y));
                }
            tex.MarkChanged();
            return new Sprite(tex, name);
        }

        // Coverage of an edge at distance d (in picture units, negative inside), about one pixel wide.
        static float Edge(float d) => Math.Clamp(0.5f - d * SIZE * 0.5f, 0f, 1f);

        static Color Disc(float x, float y, float radius, Color c)
        {
            var r = MathF.Sqrt(x * x + y * y);
            return c.WithAlpha(c.A * Edge(r - radius));
        }

        static Color RingAt(float x, float y, float inner, float outer, Color c)
        {
            var r = MathF.Sqrt(x * x + y * y);
            // The product keeps only what lies inside the outer circle and outside the inner one;
            // 0.84 to 1 is about 10 pixels wide.
            return c.WithAlpha(c.A * Edge(r - outer) * Edge(inner - r));
        }

        static Color GlowAt(float x, float y)
        {
            var r = MathF.Sqrt(x * x + y * y);
            var a = Math.Clamp(1f - r, 0f, 1f);
            // Falls off as a to the power 1.5: 0.9 at the centre, about 0.32 at r = 0.5, and 0
            // from r = 1 outwards.
            return GLOW.WithAlpha(0.9f * a * MathF.Sqrt(a));
        }

        static Color LockAt(float x, float y)
        {
            var plate = Disc(x, y, 1f, LOCK_PLATE);
            // Body: a rounded box; shackle: a ring arc above it.
            var bodyX = MathF.Abs(x) - 0.32f;
            var bodyY = MathF.Abs(y + 0.12f) - 0.24f;
            // The larger distance decides, so a point must be within both the width and the
            // height.
            var body = Edge(MathF.Max(bodyX, bodyY));
            var sy = y - 0.12f;
            var sr = MathF.Sqrt(x * x + sy * sy);
            // The arc is centred on the body's top edge, y = 0.12; the cut at -0.02 lets it
            // overlap the body slightly, leaving no gap.
            var shackle = sy > -0.02f ? Edge(sr - 0.26f) * Edge(0.16f - sr) : 0f;
            var white = MathF.Max(body, shackle);
            return Blend(plate, Color.White, white * plate.A);
        }

        static Color BadgeAt(float x, float y)
        {
            var outer = Disc(x, y, 1f, Color.White);
            var inner = Disc(x, y, 0.78f, BADGE);
            // The inner disc stops at 0.78, which leaves a white rim.
            return Blend(outer, BADGE, inner.A);
        }

        /// <summary>
        /// The alpha of over is not read; k alone sets its weight, so callers must fold any alpha
        /// into k.
        /// </summary>
        static Color Blend(Color under, Color over, float k) =>
            new Color(under.R + (over.R - under.R) * k, under.G + (over.G - under.G) * k,
                under.B + (over.B - under.B) * k, under.A + (1 - under.A) * k);
    }
}
