using System;
using Desktop.Tracking.Imaging;

namespace Desktop.Tracking.Tracker
{
    /// <summary>
    /// A small grey thumbnail of a face box, brightness and contrast normalised, to tell whether
    /// the same face is still in the box: a cut in a video or a person leaving leaves the
    /// landmarks fitted to whatever is there, but the thumbnail stops looking like the last
    /// confirmed one.
    /// </summary>
    internal sealed class FacePatch
    {
        public const int SIZE = 24;
        readonly float[] _values = new float[SIZE * SIZE];

        public bool Valid { get; private set; }

        public void Invalidate() => Valid = false;

        public void Take(GreyImage image, FaceBox box)
        {
            Sample(image, box, _values);
            Valid = true;
        }

        /// <summary>Normalised cross-correlation with the same box region of <paramref name="image"/>, −1..1; 1 when no patch was taken.</summary>
        public float Similarity(GreyImage image, FaceBox box, float[] scratch)
        {
            if (!Valid) return 1f;
            Sample(image, box, scratch);
            var sum = 0f;
            for (var i = 0; i < _values.Length; i++) sum += _values[i] * scratch[i];
            return sum / _values.Length;
        }

        static void Sample(GreyImage image, FaceBox box, float[] into)
        {
            var w = image.Width;
            var h = image.Height;
            var pixels = image.Pixels;
            var mean = 0f;
            for (var y = 0; y < SIZE; y++)
            {
                var py = Math.Clamp((int)(box.Top + (y + 0.5f) * box.Height / SIZE), 0, h - 1);
                for (var x = 0; x < SIZE; x++)
                {
                    var px = Math.Clamp((int)(box.Left + (x + 0.5f) * box.Width / SIZE), 0, w - 1);
                    var v = (float)pixels[py * w + px];
                    into[y * SIZE + x] = v;
                    mean += v;
                }
            }
            mean /= into.Length;
            var variance = 0f;
            for (var i = 0; i < into.Length; i++)
            {
                into[i] -= mean;
                variance += into[i] * into[i];
            }
            var scale = variance > 1e-3f ? 1f / MathF.Sqrt(variance / into.Length) : 0f;
            for (var i = 0; i < into.Length; i++) into[i] *= scale;
        }
    }
}
