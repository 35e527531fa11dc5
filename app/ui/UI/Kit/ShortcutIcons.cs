/*
 * Draws the stopwatch and both arrows as distance shapes, painted by KitIcons.Make on first read
 * and then kept in static fields. Both arrows share one shape, so a change to Arrow alters the two
 * alike.
 */
using System.Numerics;
using Platform.Render;
using static UI.Kit.ShapePainter;

namespace UI.Kit
{
    /// <summary>The self-timer's stopwatch and the arrow keys of the keyboard help, drawn like <see cref="KitIcons"/> (white, tint them).</summary>
    public static class ShortcutIcons
    {
        const float W = 0.085f;

        static Sprite _timer, _left, _right;

        public static Sprite Timer => _timer ??= KitIcons.Make("timer", p => Union(
            Union(Outline(Circle(p, V(0f, -0.1f), 0.58f), W), Segment(p, V(-0.16f, 0.7f), V(0.16f, 0.7f), W)),
            Union(Segment(p, V(0f, 0.48f), V(0f, 0.7f), W), Segment(p, V(0f, -0.1f), V(0.24f, 0.16f), W))));

        /// <summary>
        /// Negating x mirrors the right arrow: its tip at 0.58 appears at -0.58.
        /// </summary>
        public static Sprite ArrowLeft => _left ??= KitIcons.Make("arrow-left", p => Arrow(new Vector2(-p.X, p.Y)));

        public static Sprite ArrowRight => _right ??= KitIcons.Make("arrow-right", Arrow);

        static float Arrow(Vector2 p) => Union(Segment(p, V(-0.6f, 0f), V(0.55f, 0f), W),
            Polyline(p, W, V(0.15f, 0.4f), V(0.58f, 0f), V(0.15f, -0.4f)));

        static Vector2 V(float x, float y) => new Vector2(x, y);
    }
}
