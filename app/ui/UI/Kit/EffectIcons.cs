using System.Numerics;
using Platform.Render;
using static UI.Kit.ShapePainter;

namespace UI.Kit
{
    /// <summary>The background control's icon, drawn like <see cref="KitIcons"/> (white, tint it): a person before a framed backdrop.</summary>
    public static class EffectIcons
    {
        const float W = 0.085f;

        static Sprite _background;

        public static Sprite Background => _background ??= KitIcons.Make("background", p =>
        {
            var frame = Outline(RoundedBox(p, new Vector2(0.74f, 0.66f), 0.14f), W * 0.9f);
            var head = Circle(p, new Vector2(0f, 0.12f), 0.2f);
            // The shoulders: the top of a circle, cut at the frame's lower edge.
            var shoulders = p.Y < -0.62f ? float.MaxValue : Circle(p, new Vector2(0f, -0.72f), 0.5f);
            return Union(frame, Union(head, shoulders));
        });
    }
}
