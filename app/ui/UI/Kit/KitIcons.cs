/*
 * Paints each icon from a signed distance formula when its property is first read, and returns the
 * same sprite from then on. A property hands Make a lambda that builds strokes and solids with the
 * ShapePainter functions, then joins them with Union or cuts them with Subtract. Make runs the
 * lambda for each pixel through ShapePainter.Paint, turning pixel positions into points of the
 * square and distances back into pixels. Make keeps nothing itself, so its callers, EffectIcons
 * and ShortcutIcons included, store the sprite in a field of their own.
 */
using System;
using System.Numerics;
using Platform.Render;
using static UI.Kit.ShapePainter;

namespace UI.Kit
{
    /// <summary>
    /// The screens' line icons, drawn white (tint them with the image colour). Each is drawn in a
    /// square whose coordinates run from -1 to 1, y up, with strokes of one common weight.
    /// </summary>
    public static class KitIcons
    {
        public const int SIZE = 96;
        /// <summary>
        /// Half a stroke's width in units of the square: 0.085 * 48 is about 4 pixels, so a stroke
        /// is about 8 pixels wide.
        /// </summary>
        const float W = 0.085f;

        /// <summary>An icon's shape: the signed distance to its strokes at a point of the -1 to 1 square.</summary>
        internal delegate float Shape(Vector2 p);

        static Sprite _back, _share, _save, _check, _close, _camera, _microphone, _gallery, _settings, _lock, _forward, _star, _copy, _folder, _openWith;

        public static Sprite Back => _back ??= Make("back", p => Polyline(p, W, V(0.22f, 0.55f), V(-0.33f, 0f), V(0.22f, -0.55f)));

        public static Sprite Share => _share ??= Make("share", p => Union(
            Polyline(p, W, V(-0.3f, 0.42f), V(0f, 0.72f), V(0.3f, 0.42f)),
            Union(Segment(p, V(0f, 0.72f), V(0f, -0.2f), W),
                Polyline(p, W, V(-0.38f, 0.12f), V(-0.62f, 0.12f), V(-0.62f, -0.68f), V(0.62f, -0.68f), V(0.62f, 0.12f), V(0.38f, 0.12f)))));

        public static Sprite Save => _save ??= Make("save", p => Union(
            Polyline(p, W, V(-0.3f, 0.02f), V(0f, -0.28f), V(0.3f, 0.02f)),
            Union(Segment(p, V(0f, 0.72f), V(0f, -0.28f), W),
                Polyline(p, W, V(-0.66f, -0.3f), V(-0.66f, -0.68f), V(0.66f, -0.68f), V(0.66f, -0.3f)))));

        public static Sprite Check => _check ??= Make("check", p => Polyline(p, W * 1.2f, V(-0.56f, 0.02f), V(-0.16f, -0.4f), V(0.6f, 0.44f)));

        public static Sprite Close => _close ??= Make("close", p => Union(
            Segment(p, V(-0.48f, -0.48f), V(0.48f, 0.48f), W),
            Segment(p, V(-0.48f, 0.48f), V(0.48f, -0.48f), W)));

        /// <summary>
        /// The body's top edge lies at -0.1 + 0.5 = 0.4, where the viewfinder's line starts and
        /// ends; move one and the other must follow.
        /// </summary>
        public static Sprite Camera => _camera ??= Make("camera", p => Union(
            Outline(RoundedBox(p - V(0f, -0.1f), V(0.76f, 0.5f), 0.16f), W * 0.9f),
            Union(Outline(Circle(p, V(0f, -0.1f), 0.25f), W * 0.9f),
                Polyline(p, W * 0.9f, V(-0.3f, 0.4f), V(-0.18f, 0.6f), V(0.18f, 0.6f), V(0.3f, 0.4f)))));

        public static Sprite Microphone => _microphone ??= Make("microphone", p =>
        {
            var capsule = Outline(Segment(p, V(0f, 0.5f), V(0f, 0.08f), 0.24f), W * 0.9f);
            // Only the half circle below y 0.15 is wanted. Elsewhere the largest float drops out,
            // because Union takes the smaller distance. The arc's lowest point, 0.15 - 0.5 =
            // -0.35, meets the stem's top.
            var arc = p.Y < 0.15f ? Outline(Circle(p, V(0f, 0.15f), 0.5f), W * 0.9f) : float.MaxValue;
            var stem = Segment(p, V(0f, -0.36f), V(0f, -0.7f), W * 0.9f);
            var foot = Segment(p, V(-0.3f, -0.7f), V(0.3f, -0.7f), W * 0.9f);
            return Union(capsule, Union(arc, Union(stem, foot)));
        });

        public static Sprite Gallery => _gallery ??= Make("gallery", p => Union(
            Outline(RoundedBox(p, V(0.76f, 0.62f), 0.14f), W * 0.9f),
            Union(Polyline(p, W * 0.9f, V(-0.5f, -0.4f), V(-0.14f, 0.04f), V(0.12f, -0.2f), V(0.3f, -0.04f), V(0.52f, -0.3f)),
                Circle(p, V(0.3f, 0.3f), 0.13f))));

        public static Sprite Settings => _settings ??= Make("settings", p =>
        {
            var angle = MathF.Atan2(p.Y, p.X);
            // The cosine peaks eight times in a full turn, which gives eight teeth: the rim is at
            // 0.64 where it exceeds 0.2 and at 0.5 between them.
            var tooth = MathF.Cos(angle * 8f) > 0.2f ? 0.14f : 0f;
            var gear = p.Length() - (0.5f + tooth);
            return Subtract(gear, Circle(p, Vector2.Zero, 0.22f));
        });

        /// <summary>An open padlock: the unlock action.</summary>
        public static Sprite Unlock => _lock ??= Make("unlock", p =>
        {
            var body = RoundedBox(p - V(0f, -0.3f), V(0.5f, 0.38f), 0.1f);
            // The upper half circle comes down at x -0.1 and x 0.5. Only the right end gets a leg
            // to the body, whose top is at 0.08; the left end hangs free, which makes the lock
            // look open.
            var arc = p.Y > 0.38f ? Outline(Circle(p, V(0.2f, 0.38f), 0.3f), W) : float.MaxValue;
            var leg = Segment(p, V(0.5f, 0.38f), V(0.5f, 0.1f), W);
            var keyhole = Circle(p, V(0f, -0.26f), 0.1f);
            // The keyhole is cut after the parts are joined, since a later Union with the body
            // would fill it again.
            return Subtract(Union(body, Union(arc, leg)), keyhole);
        });

        public static Sprite Forward => _forward ??= Make("forward", p => Union(
            Segment(p, V(-0.6f, 0f), V(0.56f, 0f), W),
            Polyline(p, W, V(0.14f, 0.42f), V(0.58f, 0f), V(0.14f, -0.42f))));

        /// <summary>A four-pointed sparkle: something new.</summary>
        public static Sprite Star => _star ??= Make("star", p =>
        {
            var q = Vector2.Abs(p);
            // Concave sides: the sum of square roots stays under 1 inside.
            var k = MathF.Sqrt(q.X / 0.8f) + MathF.Sqrt(q.Y / 0.8f) - 1f;
            // k is zero on the edge, at (0.8, 0) and (0.2, 0.2) for example, but is not a true
            // distance. The factor therefore changes how soft the edge looks, not where it lies.
            return k * 0.3f;
        });

        /// <summary>Two overlapping sheets: copy.</summary>
        public static Sprite Copy => _copy ??= Make("copy", p => Union(
            Outline(RoundedBox(p - V(0.14f, -0.14f), V(0.42f, 0.5f), 0.1f), W * 0.9f),
            p.X < -0.34f || p.Y > 0.42f
                ? Outline(RoundedBox(p - V(-0.16f, 0.16f), V(0.42f, 0.5f), 0.1f), W * 0.9f)
                : float.MaxValue));

        /// <summary>A folder with its tab.</summary>
        public static Sprite Folder => _folder ??= Make("folder", p => Union(
            Outline(RoundedBox(p - V(0f, -0.1f), V(0.7f, 0.46f), 0.1f), W * 0.9f),
            Polyline(p, W * 0.9f, V(-0.7f, 0.3f), V(-0.7f, 0.52f), V(-0.2f, 0.52f), V(-0.06f, 0.36f))));

        /// <summary>An arrow out of a box: hand the file to another program.</summary>
        public static Sprite OpenWith => _openWith ??= Make("open-with", p => Union(
            Polyline(p, W, V(-0.1f, 0.62f), V(-0.62f, 0.62f), V(-0.62f, -0.62f), V(0.62f, -0.62f), V(0.62f, 0.1f)),
            Union(Segment(p, V(-0.06f, 0.06f), V(0.62f, 0.62f), W),
                Polyline(p, W, V(0.22f, 0.62f), V(0.62f, 0.62f), V(0.62f, 0.22f)))));

        static Vector2 V(float x, float y) => new Vector2(x, y);

        /// <summary>Paints <paramref name="shape"/> as an icon of the kit's size; the other icon sets draw theirs here too.</summary>
        internal static Sprite Make(string name, Shape shape)
        {
            const float half = SIZE * 0.5f;
            var texture = ShapePainter.Paint(SIZE, SIZE, "icon-" + name, px =>
            {
                // Paint counts y downwards and the square upwards, hence the flip: the first
                // pixel's centre (0.5, 0.5) becomes about (-0.99, 0.99).
                var p = new Vector2(px.X / half - 1f, 1f - px.Y / half);
                // Paint fades an edge over one unit of distance, which it takes as a pixel.
                // Unscaled, that fade would spread over 48 pixels.
                return shape(p) * half;
            });
            return new Sprite(texture, "icon-" + name);
        }
    }
}
