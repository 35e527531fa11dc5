using System;

namespace Tracking.Segmentation
{
    /// <summary>
    /// The person in one camera picture, as the drawing takes it: the guided filter's coefficients
    /// (<see cref="GuidedMatte"/>, four per place: A red, A green, A blue, B) on a small grid laid over the whole
    /// picture, so that the share of person at a picture pixel of colour rgb (0..1) is
    /// <c>clamp(A · rgb + B, 0, 1)</c> with A and B taken bilinearly at that pixel's place. Also the smoothed mask the
    /// coefficients were fitted to, and which picture it belongs to.
    /// </summary>
    public sealed class PersonMatte
    {
        /// <summary>The grid's size; the picture's shape, smaller.</summary>
        public int Width { get; private set; }
        public int Height { get; private set; }

        /// <summary>4 · Width · Height values, rows top to bottom.</summary>
        public float[] Coefficients { get; private set; } = Array.Empty<float>();

        /// <summary>The smoothed mask on the grid (Width · Height values, 0..1).</summary>
        public float[] Mask { get; private set; } = Array.Empty<float>();

        /// <summary>The size of the picture it was made from.</summary>
        public int PictureWidth { get; set; }
        public int PictureHeight { get; set; }

        /// <summary>The stamp of the picture it was made from (what the caller gave with it).</summary>
        public long Stamp { get; set; }

        /// <summary>Milliseconds the model and the filters took for it, on the worker.</summary>
        public double ModelMilliseconds { get; set; }
        public double FilterMilliseconds { get; set; }

        public void EnsureSize(int width, int height)
        {
            if (width == Width && height == Height && Coefficients.Length == 4 * width * height) return;
            Width = width;
            Height = height;
            Coefficients = new float[4 * width * height];
            Mask = new float[width * height];
        }

        public void CopyTo(PersonMatte other)
        {
            other.EnsureSize(Width, Height);
            Array.Copy(Coefficients, other.Coefficients, Coefficients.Length);
            Array.Copy(Mask, other.Mask, Mask.Length);
            other.PictureWidth = PictureWidth;
            other.PictureHeight = PictureHeight;
            other.Stamp = Stamp;
            other.ModelMilliseconds = ModelMilliseconds;
            other.FilterMilliseconds = FilterMilliseconds;
        }

        /// <summary>
        /// The share of person (0..1) at the continuous picture place (<paramref name="x"/>, <paramref name="y"/>)
        /// (pixel (i, j) covers [i, i + 1) × [j, j + 1)) whose colour is (<paramref name="r"/>, <paramref name="g"/>,
        /// <paramref name="b"/>), 0..1: what the drawing works out per pixel.
        /// </summary>
        public float At(float x, float y, float r, float g, float b)
        {
            if (Width == 0 || PictureWidth == 0) return 0f;
            var gx = Math.Clamp(x * Width / PictureWidth - 0.5f, 0f, Width - 1);
            var gy = Math.Clamp(y * Height / PictureHeight - 0.5f, 0f, Height - 1);
            int x0 = (int)gx, y0 = (int)gy;
            int x1 = Math.Min(Width - 1, x0 + 1), y1 = Math.Min(Height - 1, y0 + 1);
            float fx = gx - x0, fy = gy - y0;
            float Bilinear(float[] values, int stride, int k) =>
                (values[stride * (y0 * Width + x0) + k] * (1 - fx) + values[stride * (y0 * Width + x1) + k] * fx) * (1 - fy)
                + (values[stride * (y1 * Width + x0) + k] * (1 - fx) + values[stride * (y1 * Width + x1) + k] * fx) * fy;
            Span<float> c = stackalloc float[4];
            for (var k = 0; k < 4; k++) c[k] = Bilinear(Coefficients, 4, k);
            return Bounded(GuidedMatte.Apply(c, r, g, b), Bilinear(Mask, 1, 0));
        }

        /// <summary>
        /// The fitted share kept near the model's mask <paramref name="mask"/>: where the model is sure of the background
        /// (or of the person) the colours cannot make it otherwise (a bright spot of sky by a bright face), so the fit
        /// only decides the band where the model is unsure.
        /// </summary>
        public static float Bounded(float fitted, float mask)
        {
            var high = Smooth(0f, 0.3f, mask);
            var low = Smooth(0.7f, 1f, mask);
            return Math.Clamp(fitted, low, high);
        }

        static float Smooth(float from, float to, float x)
        {
            var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
            return t * t * (3f - 2f * t);
        }

        /// <summary>The share of person at picture pixel (<paramref name="x"/>, <paramref name="y"/>) of an RGBA picture of the size it was made from.</summary>
        public float AtPixel(byte[] rgba, int x, int y)
        {
            var i = 4 * (y * PictureWidth + x);
            return At(x + 0.5f, y + 0.5f, rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
        }
    }
}
