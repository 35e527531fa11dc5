using System;
using Platform.Render;
using Platform.Scene;
using Platform.UI;

namespace Desktop.Render
{
    /// <summary>What the UI drawing works out from the model's last layout pass, apart from drawing itself.</summary>
    internal static class UiGeometry
    {
        /// <summary>
        /// The part of the screen <paramref name="g"/> may draw in: the intersection of the
        /// viewports of the scroll views it is inside (a scroll view without a viewport clips to
        /// its own rectangle) with the screen. False in <paramref name="clipped"/> when no scroll
        /// view clips it; the result is empty when nothing of it can show.
        /// </summary>
        public static UiBounds Clip(UiGraphic g, int screenWidth, int screenHeight, out bool clipped)
        {
            clipped = false;
            float x0 = 0, y0 = 0, x1 = screenWidth, y1 = screenHeight;
            var canvasOwner = g.Canvas?.Owner;
            for (var o = g.Owner; o != null; o = o.Parent)
            {
                var scroll = o.GetComponent<UiScrollRect>();
                if (scroll != null && scroll.Enabled)
                {
                    var view = scroll.Viewport ?? o.GetComponent<UiRect>();
                    if (view != null && IsUnder(g.Owner, view.Owner))
                    {
                        var r = view.ScreenRect;
                        x0 = MathF.Max(x0, r.XMin);
                        y0 = MathF.Max(y0, r.YMin);
                        x1 = MathF.Min(x1, r.XMax);
                        y1 = MathF.Min(y1, r.YMax);
                        clipped = true;
                    }
                }
                if (o == canvasOwner) break;
            }
            return new UiBounds(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        /// <summary>Screen pixels per font unit of a text: the canvas scale times the scales of the rectangles above it.</summary>
        public static float TextScale(UiGraphic g)
        {
            var canvas = g.Canvas;
            var scale = canvas?.Scale ?? 1f;
            for (var o = g.Owner; o != null; o = o.Parent)
            {
                if (canvas != null && o == canvas.Owner) break;
                if (o.GetComponent<UiRect>() != null) scale *= MathF.Abs(o.Transform.LocalScale.Y);
            }
            return scale;
        }

        /// <summary>What the element's state and groups do to its colour: its draw colour over its own colour.</summary>
        public static Color Tint(UiGraphic g)
        {
            var own = g.Color;
            var drawn = g.DrawColor;
            static float Ratio(float d, float o) => o > 0.001f ? d / o : 1f;
            return new Color(Ratio(drawn.R, own.R), Ratio(drawn.G, own.G), Ratio(drawn.B, own.B), own.A > 0.001f ? drawn.A / own.A : g.GroupAlpha);
        }

        static bool IsUnder(SceneObject o, SceneObject ancestor)
        {
            for (var p = o; p != null; p = p.Parent)
                if (p == ancestor) return true;
            return false;
        }
    }
}
