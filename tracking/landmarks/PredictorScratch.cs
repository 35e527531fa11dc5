using System;

namespace Tracking.Landmarks
{
    /// <summary>
    /// Working memory for one prediction at a time. Give each thread its own; it grows to fit the model
    /// on first use and is reused after that.
    /// </summary>
    public sealed class PredictorScratch
    {
        internal float[] Shape = Array.Empty<float>();
        internal float[] Features = Array.Empty<float>();

        public PredictorScratch() { }

        public PredictorScratch(ShapePredictorModel model) => EnsureFits(model);

        internal void EnsureFits(ShapePredictorModel model)
        {
            var shapeLength = model.PointCount * 2;
            if (Shape.Length < shapeLength) Shape = new float[shapeLength];
            if (Features.Length < model.MaxFeatureCount) Features = new float[model.MaxFeatureCount];
        }
    }
}
