using System;
using Platform.Render;

namespace Desktop.Demo
{
    /// <summary>Pictures made in code for the demo scene.</summary>
    internal static class DemoPictures
    {
        public static readonly Color SKY_TOP = Color.FromBytes(28, 92, 150);
        public static readonly Color SKY_BOTTOM = Color.FromBytes(235, 160, 100);
        public static readonly Color SUN = Color.FromBytes(255, 244, 214);

        /// <summary>Where the sun sits in the camera picture, as fractions of its width and height.</summary>
        public const float SUN_X = 0.2f, SUN_Y = 0.13f, SUN_RADIUS = 0.07f;

        /// <summary>
        /// A stand-in camera picture: a vertical gradient with faint diagonal stripes (they show
        /// the blur) and a sun near the top left of the picture (it shows the mirroring).
        /// </summary>
        public static Texture2D CameraPicture(int width, int height)
        {
            var t = new Texture2D(width, height, "demo camera");
            var sunX = SUN_X * width;
            var sunY = SUN_Y * height;
            var sunR = SUN_RADIUS * width;
            var p = t.Pixels;
            for (var y = 0; y < height; y++)
            {
                var row = Color.Lerp(SKY_TOP, SKY_BOTTOM, (float)y / (height - 1));
                for (var x = 0; x < width; x++)
                {
                    var c = row;
                    if (((x + y) / 12) % 4 == 0) c = Color.Lerp(c, Color.White, 0.18f);
                    var dx = x - sunX;
                    var dy = y - sunY;
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d < sunR) c = SUN;
                    else if (d < sunR * 1.6f) c = Color.Lerp(SUN, c, (d - sunR) / (sunR * 0.6f));
                    var i = (y * width + x) * 4;
                    p[i] = c.R8; p[i + 1] = c.G8; p[i + 2] = c.B8; p[i + 3] = 255;
                }
            }
            t.MarkChanged();
            return t;
        }

        /// <summary>Light and dark bands running from pole to pole, so that turning shows.</summary>
        public static Texture2D Bands(int width, int height, int bands)
        {
            var t = new Texture2D(width, height, "demo bands");
            var light = Color.White;
            var dark = Color.FromBytes(205, 190, 185);
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                    t.SetPixel(x, y, (x * bands / width) % 2 == 0 ? light : dark);
            t.MarkChanged();
            return t;
        }
    }
}
