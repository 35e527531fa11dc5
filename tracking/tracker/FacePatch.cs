using System;
using Tracking.Imaging;

namespace Tracking.Tracker
{
    /// <summary>
    /// A small grey thumbnail of a face's region, taken in the region's own turned frame, to tell whether the same face
    /// is still there: a cut in a video or a person leaving leaves the landmarks fitted to whatever is there, but the
    /// thumbnail stops looking like the last confirmed one. Samples off the picture are left out of the comparison, so
    /// a face going out at the edge is compared by the part still in view.
    /// </summary>
    internal sealed class FacePatch
    {
        public const int SIZE = 24;
        // Fewer samples than this in the picture say nothing either way.
        const int MIN_SAMPLES = SIZE * SIZE / 4;

        readonly float[] _values = new float[SIZE * SIZE];

        public bool Valid { get; private set; }

        public void Invalidate() => Valid = false;

        public void Take(GreyImage image, FaceRegion region)
        {
            Sample(image, region, _values);
            Valid = true;
        }

        /// <summary>Normalised cross-correlation with the same region of <paramref name="image"/>, −1..1; 1 when there is nothing to compare.</summary>
        public float Similarity(GreyImage image, FaceRegion region, float[] scratch)
        {
            if (!Valid) return 1f;
            Sample(image, region, scratch);
            double sa = 0, sb = 0, saa = 0, sbb = 0, sab = 0;
            var n = 0;
            for (var i = 0; i < _values.Length; i++)
            {
                float a = _values[i], b = scratch[i];
                if (float.IsNaN(a) || float.IsNaN(b)) continue;
                sa += a; sb += b; saa += a * a; sbb += b * b; sab += a * b;
                n++;
            }
            if (n < MIN_SAMPLES) return 1f;
            var va = saa - sa * sa / n;
            var vb = sbb - sb * sb / n;
            // A flat patch (a wall, a covered lens) is nothing like a face.
            if (va < 1e-3 * n || vb < 1e-3 * n) return va < 1e-3 * n && vb < 1e-3 * n ? 1f : 0f;
            return (float)((sab - sa * sb / n) / Math.Sqrt(va * vb));
        }

        static void Sample(GreyImage image, FaceRegion region, float[] into)
        {
            var w = image.Width;
            var h = image.Height;
            var pixels = image.Pixels;
            for (var y = 0; y < SIZE; y++)
            for (var x = 0; x < SIZE; x++)
            {
                var p = region.ToPicture((x + 0.5f) / SIZE - 0.5f, (y + 0.5f) / SIZE - 0.5f);
                var px = (int)MathF.Floor(p.X);
                var py = (int)MathF.Floor(p.Y);
                into[y * SIZE + x] = px >= 0 && py >= 0 && px < w && py < h ? pixels[py * w + px] : float.NaN;
            }
        }
    }
}
