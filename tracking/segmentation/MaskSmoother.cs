using System;

namespace Tracking.Segmentation
{
    /// <summary>
    /// Smooths the person mask over time where the picture stands still, so that a still person's outline does not
    /// flicker from one picture to the next with the camera's noise, while a moving one is followed at once. Each
    /// mask value moves towards the new one by a share that grows with how much that spot of the picture changed
    /// (the mean colour change over a 3 × 3 neighbourhood of the model's input, so that sensor noise alone does
    /// not count as a change): <see cref="RestShare"/> where it did not, all of the way from
    /// <see cref="MovingChange"/> on.
    /// </summary>
    public sealed class MaskSmoother
    {
        /// <summary>The share of a new mask value taken where the picture did not change.</summary>
        public float RestShare { get; set; } = 0.2f;

        /// <summary>A colour change (0..1, mean over the channels) up to which the picture counts as still.</summary>
        public float StillChange { get; set; } = 0.02f;

        /// <summary>A colour change from which the new mask is taken as it is.</summary>
        public float MovingChange { get; set; } = 0.08f;

        float[] _mask = Array.Empty<float>();
        float[] _picture = Array.Empty<float>();
        float[] _change = Array.Empty<float>();
        readonly BoxMean _box = new BoxMean();
        int _width, _height;
        bool _started;

        /// <summary>The smoothed mask after the last <see cref="Smooth"/>, the size of the masks given.</summary>
        public float[] Mask => _mask;

        /// <summary>Forget the past: the next mask is taken as it is (a new camera, a cut).</summary>
        public void Reset() => _started = false;

        /// <summary>
        /// Takes the model's new mask (<paramref name="width"/> × <paramref name="height"/>) and the picture it was made
        /// from as the model saw it (three planes of the same size, 0..1).
        /// </summary>
        public void Smooth(float[] mask, float[] picture, int width, int height)
        {
            var count = width * height;
            if (mask.Length < count || picture.Length < 3 * count) throw new ArgumentException("The mask or the picture is smaller than its size says.");
            if (!_started || width != _width || height != _height)
            {
                _width = width;
                _height = height;
                if (_mask.Length != count)
                {
                    _mask = new float[count];
                    _picture = new float[3 * count];
                    _change = new float[count];
                }
                Array.Copy(mask, _mask, count);
                Array.Copy(picture, _picture, 3 * count);
                _started = true;
                return;
            }
            // The per-pixel change, then its 3 × 3 mean (near the edges, of what is there).
            for (var i = 0; i < count; i++)
            {
                var d = MathF.Abs(picture[i] - _picture[i]) + MathF.Abs(picture[count + i] - _picture[count + i]) + MathF.Abs(picture[2 * count + i] - _picture[2 * count + i]);
                _change[i] = d / 3f;
            }
            _box.Mean(_change, _change, width, height, 1);
            var range = Math.Max(1e-6f, MovingChange - StillChange);
            for (var i = 0; i < count; i++)
            {
                var moving = Math.Clamp((_change[i] - StillChange) / range, 0f, 1f);
                var share = RestShare + (1f - RestShare) * moving;
                _mask[i] += share * (mask[i] - _mask[i]);
            }
            Array.Copy(picture, _picture, 3 * count);
        }
    }
}
