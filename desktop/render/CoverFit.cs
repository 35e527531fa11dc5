using System;

namespace Desktop.Render
{
    /// <summary>A rectangle of a source picture, in its pixels; a negative width means "mirrored left to right".</summary>
    internal readonly struct SourceRect
    {
        public SourceRect(float x, float y, float width, float height)
        {
            X = x; Y = y; Width = width; Height = height;
        }

        public float X { get; }
        public float Y { get; }
        public float Width { get; }
        public float Height { get; }

        public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
    }

    /// <summary>
    /// Fits a picture to a target so that it covers the whole target without distortion: the
    /// picture is scaled by the larger of the two ratios and the overflow is cut off evenly on
    /// both sides (what a camera preview does on a screen of another shape).
    /// </summary>
    internal static class CoverFit
    {
        /// <summary>Target pixels per source pixel.</summary>
        public static float Scale(int sourceWidth, int sourceHeight, int targetWidth, int targetHeight)
        {
            if (sourceWidth <= 0 || sourceHeight <= 0 || targetWidth <= 0 || targetHeight <= 0) return 1f;
            return Math.Max((float)targetWidth / sourceWidth, (float)targetHeight / sourceHeight);
        }

        /// <summary>The part of the source that fills the target, centred.</summary>
        public static SourceRect Source(int sourceWidth, int sourceHeight, int targetWidth, int targetHeight, bool mirror = false)
        {
            if (sourceWidth <= 0 || sourceHeight <= 0 || targetWidth <= 0 || targetHeight <= 0)
                return new SourceRect(0, 0, Math.Max(sourceWidth, 0) * (mirror ? -1 : 1), Math.Max(sourceHeight, 0));
            var scale = Scale(sourceWidth, sourceHeight, targetWidth, targetHeight);
            var w = Math.Min(sourceWidth, targetWidth / scale);
            var h = Math.Min(sourceHeight, targetHeight / scale);
            var x = (sourceWidth - w) * 0.5f;
            var y = (sourceHeight - h) * 0.5f;
            return new SourceRect(x, y, mirror ? -w : w, h);
        }
    }
}
