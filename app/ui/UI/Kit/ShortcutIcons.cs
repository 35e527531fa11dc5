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

        public static Sprite Timer => _timer ??= Make("timer", p => Union(
            Union(Outline(Circle(p, V(0f, -0.1f), 0.58f), W), Segment(p, V(-0.16f, 0.7f), V(0.16f, 0.7f), W)),
            Union(Segment(p, V(0f, 0.48f), V(0f, 0.7f), W), Segment(p, V(0f, -0.1f), V(0.24f, 0.16f), W))));

        public static Sprite ArrowLeft => _left ??= Make("arrow-left", p => Arrow(new Vector2(-p.X, p.Y)));

        public static Sprite ArrowRight => _right ??= Make("arrow-right", Arrow);

        static float Arrow(Vector2 p) => Union(Segment(p, V(-0.6f, 0f), V(0.55f, 0f), W),
            Polyline(p, W, V(0.15f, 0.4f), V(0.58f, 0f), V(0.15f, -0.4f)));

        static Vector2 V(float x, float y) => new Vector2(x, y);

        static Sprite Make(string name, System.Func<Vector2, float> shape)
        {
            const float half = KitIcons.SIZE * 0.5f;
            var texture = Paint(KitIcons.SIZE, KitIcons.SIZE, "icon-" + name, px => shape(new Vector2(px.X / half - 1f, 1f - px.Y / half)) * half);
            return new Sprite(texture, "icon-" + name);
        }
    }
}
