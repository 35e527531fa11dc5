using System;
using System.Numerics;

namespace Platform.Recording
{
    /// <summary>
    /// The part of the camera's picture a virtual camera shows: the largest rectangle of its own
    /// shape that fits the picture, centred on what matters (the faces) and kept inside the picture,
    /// so that the call's frame is filled whatever the window's shape.
    /// </summary>
    public static class CallCrop
    {
        /// <summary>
        /// The crop of a <paramref name="sourceWidth"/> x <paramref name="sourceHeight"/> picture for a
        /// frame of <paramref name="width"/> x <paramref name="height"/>, as a rectangle of the picture
        /// (top-left origin, pixels), centred on <paramref name="focus"/> (the middle when null).
        /// </summary>
        public static (float X, float Y, float Width, float Height) For(int sourceWidth, int sourceHeight, int width, int height, Vector2? focus)
        {
            if (sourceWidth <= 0 || sourceHeight <= 0 || width <= 0 || height <= 0) return (0, 0, Math.Max(0, sourceWidth), Math.Max(0, sourceHeight));
            var aspect = width / (float)height;
            float w = sourceWidth, h = sourceWidth / aspect;
            if (h > sourceHeight)
            {
                h = sourceHeight;
                w = sourceHeight * aspect;
            }
            var centre = focus ?? new Vector2(sourceWidth * 0.5f, sourceHeight * 0.5f);
            var x = Math.Clamp(centre.X - w * 0.5f, 0f, sourceWidth - w);
            var y = Math.Clamp(centre.Y - h * 0.5f, 0f, sourceHeight - h);
            return (x, y, w, h);
        }
    }
}
