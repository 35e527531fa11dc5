using System;
using System.Diagnostics;

namespace Tracking.Segmentation
{
    /// <summary>
    /// One picture to its <see cref="PersonMatte"/>: the segmentation model (the landscape one for pictures wider than
    /// tall, when there is one), the mask smoothed over time (<see cref="MaskSmoother"/>) and fitted to the picture's colours
    /// (<see cref="GuidedMatte"/>) on the model's own grid, with the picture as the model saw it. Keeps the past pictures' mask: one per camera, on one thread.
    /// </summary>
    public sealed class MattePipeline : IDisposable
    {
        readonly PersonSegmenter _general;
        readonly PersonSegmenter? _landscape;
        readonly MaskSmoother _smoother = new MaskSmoother();
        readonly GuidedMatte _matte = new GuidedMatte();
        PersonSegmenter? _last;

        /// <param name="general">The general model (any picture).</param>
        /// <param name="landscape">The landscape model, for pictures wider than tall; null: the general one for those too.</param>
        public MattePipeline(PersonSegmenter general, PersonSegmenter? landscape = null)
        {
            _general = general ?? throw new ArgumentNullException(nameof(general));
            _landscape = landscape;
        }

        /// <summary>The model's own mask of the last picture, before it was smoothed (the model's grid).</summary>
        public float[] LastModelMask => _last?.Mask ?? Array.Empty<float>();

        /// <summary>Forget the past pictures (a new camera, a cut).</summary>
        public void Reset() => _smoother.Reset();

        public void Process(byte[] rgba, int width, int height, long stamp, PersonMatte into)
        {
            var started = Stopwatch.GetTimestamp();
            var model = width > height && _landscape != null ? _landscape : _general;
            if (!ReferenceEquals(model, _last)) _smoother.Reset();
            _last = model;
            model.Segment(rgba, width, height);
            var modelDone = Stopwatch.GetTimestamp();

            // The coefficients' grid is the model's own: the picture as the model saw it guides its mask.
            _smoother.Smooth(model.Mask, model.Input, model.Width, model.Height);
            into.EnsureSize(model.Width, model.Height);
            Sharpen(_smoother.Mask, into.Mask, EdgeLow, EdgeHigh);
            _matte.Fit(model.Input, into.Mask, model.Width, model.Height, into.Coefficients);
            Array.Copy(_smoother.Mask, into.Mask, into.Mask.Length);
            into.PictureWidth = width;
            into.PictureHeight = height;
            into.Stamp = stamp;
            into.ModelMilliseconds = Stopwatch.GetElapsedTime(started, modelDone).TotalMilliseconds;
            into.FilterMilliseconds = Stopwatch.GetElapsedTime(modelDone).TotalMilliseconds;
        }

        /// <summary>
        /// The model's own outline is a band where it is unsure, a few of its pixels wide; values from
        /// <see cref="EdgeLow"/> to <see cref="EdgeHigh"/> are spread over 0..1 (smoothly) before the fit, so that the
        /// band narrows about its middle and the picture's colours decide the outline.
        /// </summary>
        public float EdgeLow { get; set; } = 0.25f;
        public float EdgeHigh { get; set; } = 0.75f;

        static void Sharpen(float[] from, float[] into, float low, float high)
        {
            var scale = 1f / Math.Max(1e-6f, high - low);
            for (var i = 0; i < into.Length; i++)
            {
                var t = Math.Clamp((from[i] - low) * scale, 0f, 1f);
                into[i] = t * t * (3f - 2f * t);
            }
        }

        public void Dispose()
        {
            _general.Dispose();
            _landscape?.Dispose();
        }
    }
}
