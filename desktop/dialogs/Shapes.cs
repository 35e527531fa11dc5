using System;
using Platform.UI;
using Raylib_cs;

namespace Desktop.Dialogs
{
    /// <summary>Rounded shapes by corner radius in pixels (the window library takes a fraction of the shorter side).</summary>
    internal static class Shapes
    {
        public static void RoundedRect(UiBounds b, float radius, Color color)
        {
            if (b.Width <= 0 || b.Height <= 0) return;
            var shorter = Math.Min(b.Width, b.Height);
            var roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
            // Enough segments for a smooth corner at large window sizes.
            var segments = Math.Clamp((int)(radius / 2f), 4, 24);
            Raylib.DrawRectangleRounded(new Rectangle(b.X, b.Y, b.Width, b.Height), roundness, segments, color);
        }

        /// <summary>A pill: fully rounded ends.</summary>
        public static void Pill(UiBounds b, Color color) => RoundedRect(b, Math.Min(b.Width, b.Height) * 0.5f, color);
    }
}
