using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Render;

namespace UI.Kit
{
    /// <summary>
    /// Rounded panels and discs made as textures, one per size (sprites are stretched to their
    /// rectangle, so each size gets its own to keep the corners round). Painted at half the canvas
    /// resolution and kept for the life of the app.
    /// </summary>
    public static class KitSprites
    {
        /// <summary>Texture pixels per canvas unit.</summary>
        public const float DENSITY = 0.5f;

        static readonly Dictionary<(int, int, int), Sprite> _rounded = new Dictionary<(int, int, int), Sprite>();

        /// <summary>A white rectangle of <paramref name="size"/> canvas units with corners of <paramref name="radius"/> units.</summary>
        public static Sprite Rounded(Vector2 size, float radius)
        {
            var w = Math.Max(2, (int)MathF.Round(size.X * DENSITY));
            var h = Math.Max(2, (int)MathF.Round(size.Y * DENSITY));
            var r = Math.Clamp((int)MathF.Round(radius * DENSITY), 0, Math.Min(w, h) / 2);
            var key = (w, h, r);
            if (_rounded.TryGetValue(key, out var sprite)) return sprite;
            var half = new Vector2(w, h) * 0.5f;
            var texture = ShapePainter.Paint(w, h, "rounded-" + w + "x" + h + "-" + r,
                p => ShapePainter.RoundedBox(p - half, half, r));
            sprite = new Sprite(texture);
            _rounded[key] = sprite;
            return sprite;
        }

        static readonly Dictionary<(int, int, int), Sprite> _rings = new Dictionary<(int, int, int), Sprite>();

        /// <summary>The outline of a pill of <paramref name="size"/> canvas units, <paramref name="thickness"/> units wide, inside its edge.</summary>
        public static Sprite PillRing(Vector2 size, float thickness)
        {
            var w = Math.Max(4, (int)MathF.Round(size.X * DENSITY));
            var h = Math.Max(4, (int)MathF.Round(size.Y * DENSITY));
            var t = Math.Max(1, (int)MathF.Round(thickness * DENSITY));
            var key = (w, h, t);
            if (_rings.TryGetValue(key, out var sprite)) return sprite;
            var half = new Vector2(w, h) * 0.5f;
            var r = Math.Min(w, h) * 0.5f;
            var edge = new Vector2(t * 0.5f);
            var texture = ShapePainter.Paint(w, h, "ring-" + w + "x" + h + "-" + t,
                p => ShapePainter.Outline(ShapePainter.RoundedBox(p - half, half - edge, r - t * 0.5f), t * 0.5f));
            sprite = new Sprite(texture);
            _rings[key] = sprite;
            return sprite;
        }

        /// <summary>A pill: a rectangle whose short sides are half circles.</summary>
        public static Sprite Pill(Vector2 size) => Rounded(size, MathF.Min(size.X, size.Y) * 0.5f);

        /// <summary>A white disc of <paramref name="diameter"/> canvas units.</summary>
        public static Sprite Disc(float diameter) => Rounded(new Vector2(diameter), diameter * 0.5f);
    }
}
