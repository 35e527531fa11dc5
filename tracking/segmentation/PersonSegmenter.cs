using System;
using System.Numerics;
using Tracking.Inference;

namespace Tracking.Segmentation
{
    /// <summary>
    /// The person segmentation model on a whole picture: the picture squeezed into the model's input (256 × 256 for the
    /// general model, 256 × 144 for the landscape one), and out the chance, 0..1, that each input pixel shows a person.
    /// One per thread.
    /// </summary>
    public sealed class PersonSegmenter : IDisposable
    {
        public const int GENERAL_WIDTH = 256, GENERAL_HEIGHT = 256;
        public const int LANDSCAPE_WIDTH = 256, LANDSCAPE_HEIGHT = 144;

        readonly ITensorModel _model;
        readonly float[] _mask;

        public PersonSegmenter(ITensorModel model)
        {
            _model = model ?? throw new ArgumentNullException(nameof(model));
            _mask = new float[model.InputWidth * model.InputHeight];
            Output();
        }

        public int Width => _model.InputWidth;
        public int Height => _model.InputHeight;

        /// <summary>
        /// The mask of the last <see cref="Segment"/>: <see cref="Width"/> × <see cref="Height"/> values, rows top to
        /// bottom; the picture as a whole stretched over it.
        /// </summary>
        public float[] Mask => _mask;

        /// <summary>The picture as the model saw it in the last <see cref="Segment"/>: three planes (red, green, blue) of the mask's size, 0..1.</summary>
        public float[] Input => _model.Input;

        /// <summary>Runs the model on an RGBA picture (<paramref name="width"/> × <paramref name="height"/>, rows top to bottom).</summary>
        public void Segment(byte[] rgba, int width, int height)
        {
            var stepX = new Vector2((float)width / Width, 0f);
            var stepY = new Vector2(0f, (float)height / Height);
            PictureSampler.Sample(rgba, width, height, Vector2.Zero, stepX, stepY, _model.Input, Width, Height, 0f, 1f);
            _model.Run();
            var output = Output();
            // The model ends in a sigmoid; values are clamped only against rounding.
            for (var i = 0; i < _mask.Length; i++) _mask[i] = Math.Clamp(output[i], 0f, 1f);
        }

        float[] Output()
        {
            foreach (var o in _model.Outputs)
                if (o.Length == _mask.Length) return o;
            throw new ArgumentException("The model's outputs are not a " + Width + "×" + Height + " mask.");
        }

        public void Dispose() => _model.Dispose();
    }
}
